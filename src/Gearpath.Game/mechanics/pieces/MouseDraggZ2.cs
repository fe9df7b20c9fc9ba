using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A z piece of the interlocking puzzle whose range opens and closes with the x positions of the three x
/// pieces <see cref="x1"/>, <see cref="x2"/> and <see cref="x3"/>; while <see cref="x2"/> is far left, where it
/// stood at the press decides two more rules for the whole drag.
/// </summary>
public sealed class MouseDraggZ2 : Component
{
    public AgentMove? navAgent;
    public GameObject? x1;
    public GameObject? x2;
    public GameObject? x3;
    private Vector3 pos;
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

    protected override void OnPointerDown()
    {
        (screenPoint, offset) = AxisDrag.Press(Transform);
        pos = Transform.Position;
    }

    /// <summary>The follow, then the interlock phases; a phase whose partner is absent does not apply.</summary>
    protected override void OnPointerDrag()
    {
        AxisDrag.HoldAgent(navAgent);
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.Z, 1f);
        if (AxisDrag.Partner(x1, AxisDrag.X) is { } first)
        {
            Phase(first < 4.4f ? (-4.37f, 0f) : (-4.37f, 4.4f), start);
        }
        if (AxisDrag.Partner(x3, AxisDrag.X) is { } third)
        {
            Phase(third < 2.18f ? (0f, 4.4f) : (-4.37f, 4.4f), start);
        }
        // The lower limit of the third rule is -4.34, not -4.37.
        if (AxisDrag.Partner(x2, AxisDrag.X) < -2.8f)
        {
            Phase(pos.Z < -2.19f ? (-4.34f, -2.19f) : (-4.37f, 4.4f), start);
        }
        if (AxisDrag.Partner(x2, AxisDrag.X) < -2.8f)
        {
            Phase(pos.Z > 4.35f ? (4.4f, 4.4f) : (-4.37f, 4.4f), start);
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    /// <summary>One interlock phase: new limits, the clamp that they give, and a drag-sound check.</summary>
    private void Phase((float Lower, float Upper) limits, float start)
    {
        AxisDrag.SetLimits(ref clampValue, limits.Lower, limits.Upper);
        AxisDrag.ClampOn(Transform, AxisDrag.Z, clampValue, snapDepth: false);
        if (AxisDrag.CheckSound(Transform, AxisDrag.Z, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }
}
