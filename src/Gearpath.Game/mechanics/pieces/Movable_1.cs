using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A block dragged up and down within a fixed range. In the tutorial, pressing it while the hand of the step
/// that shows it is up hides the hands.
/// </summary>
public sealed class Movable_1 : Component
{
    /// <summary>The tutorial hands that point at this block.</summary>
    private static readonly int[] PointingHands = [3, 5];

    public AgentMove? navAgent;
    private Vector3 screenPoint;
    private Vector3 offset;
    public float[] clampValue = [];
    private bool isDragg;
    public Demo_script? Demoscript;

    private Routine? _sound;

    protected override void Start()
    {
        var level = LevelManager.insta;
        navAgent = level != null ? AxisDrag.AgentOf(level.player_Obj) : null;
    }

    protected override void OnPointerDown()
    {
        (screenPoint, offset) = AxisDrag.Press(Transform);
        if (Demoscript != null && PointingHands.Any(i => i < Demoscript.Hand.Count && Demoscript.Hand[i] != null && Demoscript.Hand[i].ActiveInHierarchy))
        {
            Demoscript.Demo_Off();
        }
    }

    protected override void OnPointerDrag()
    {
        AxisDrag.HoldAgent(navAgent);
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.Y, 1f);
        AxisDrag.ClampOn(Transform, AxisDrag.Y, clampValue, snapDepth: true);
        if (AxisDrag.CheckSound(Transform, AxisDrag.Y, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);
}
