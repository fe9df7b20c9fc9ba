using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// An x piece of the interlocking puzzle whose range opens and closes with the z positions of the two z pieces
/// <see cref="z1"/> and <see cref="z2"/>.
/// </summary>
public sealed class MouseDraggX2 : Component
{
    public AgentMove? navAgent;
    public GameObject? z1;
    public GameObject? z2;
    private Vector3 screenPoint;
    private Vector3 offset;
    public float[] clampValue = [];
    private bool isDragg;

    private Routine? _sound;

    protected override void Start()
    {
        var level = LevelManager.insta;
        navAgent = level != null ? AxisDrag.AgentOf(level.player) : null;
    }

    protected override void OnPointerDown() => (screenPoint, offset) = AxisDrag.Press(Transform);

    /// <summary>The follow, then the interlock phases; a phase whose partner is absent does not apply.</summary>
    protected override void OnPointerDrag()
    {
        AxisDrag.HoldAgent(navAgent);
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.X, 1f);
        if (AxisDrag.Partner(z1, AxisDrag.Z) is { } first)
        {
            Phase(first < -2.2f || first > 4.3f ? (-7.17f, 0f) : (-2.8f, 0f), start);
        }
        if (AxisDrag.Partner(z2, AxisDrag.Z) is { } second)
        {
            // The test uses -6.6, the limit -6.61.
            Phase(second < 0f && second > -6.6f ? (-7.17f, -6.61f) : (-7.17f, 0f), start);
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    /// <summary>One interlock phase: new limits, the clamp that they give, and a drag-sound check.</summary>
    private void Phase((float Lower, float Upper) limits, float start)
    {
        AxisDrag.SetLimits(ref clampValue, limits.Lower, limits.Upper);
        AxisDrag.ClampOn(Transform, AxisDrag.X, clampValue, snapDepth: true);
        if (AxisDrag.CheckSound(Transform, AxisDrag.X, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }
}
