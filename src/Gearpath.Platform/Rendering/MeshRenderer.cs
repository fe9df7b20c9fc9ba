using Gearpath.Platform.Core;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// Draws a primitive mesh with a material at its object's transform while enabled on an active object.
/// <see cref="SharedMaterial"/> is the material drawn, usually an asset shared with other renderers;
/// <see cref="Material"/> is this renderer's own copy, made on first read (or on assignment) and named with
/// " (Instance)" appended, so changing it leaves the other renderers alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    public const string InstanceSuffix = " (Instance)";

    public PrimitiveMesh Mesh = PrimitiveMesh.Box;

    /// <summary>The material drawn; null draws <see cref="Rendering.Material.CreateDefault"/>'s grey.</summary>
    public Material? SharedMaterial;

    [NonSerialized]
    private Material? _ownCopy;

    /// <summary>This renderer's own material: a copy of the shared one, made once and then drawn instead of it.</summary>
    public Material Material
    {
        get
        {
            if (_ownCopy is null || !ReferenceEquals(_ownCopy, SharedMaterial))
            {
                _ownCopy = MakeOwnCopy(SharedMaterial ?? Material.CreateDefault());
                SharedMaterial = _ownCopy;
            }
            return _ownCopy;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ownCopy = MakeOwnCopy(value);
            SharedMaterial = _ownCopy;
        }
    }

    protected internal override void OnEnable() => Engine.RequireSystem<RendererRegistry>().Add(this);

    protected internal override void OnDisable() => Engine.RequireSystem<RendererRegistry>().Remove(this);

    private static Material MakeOwnCopy(Material source)
    {
        var copy = source.Clone();
        copy.Name = source.Name + InstanceSuffix;
        return copy;
    }
}
