using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// Draws the object's mesh renderers (its own and those below it) only while its collider is enabled, so that a
/// piece switched on by enabling its collider, such as a light bridge's slab, also appears only then.
/// </summary>
public sealed class ColliderVisibility : Component
{
    /// <summary>The collider to follow; null means the first collider on this object.</summary>
    public Collider? Collider;

    [NonSerialized]
    private List<MeshRenderer> _renderers = [];

    protected internal override void Awake()
    {
        Collider ??= GetComponent<Collider>();
        _renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        var shown = Collider != null && Collider.Enabled;
        foreach (var renderer in _renderers)
        {
            renderer.Enabled = shown;
        }
    }
}
