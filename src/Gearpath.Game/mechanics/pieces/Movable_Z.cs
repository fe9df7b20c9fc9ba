using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>A block dragged along world z within a fixed range, following the finger twice as fast as the x blocks.</summary>
public sealed class Movable_Z : Component
{
    public AgentMove? navAgent;
    private Vector3 screenPoint;
    private Vector3 offset;
    public float[] clampValue = [];
    private bool isDragg;

    private Routine? _sound;

    protected override void Start() => StartCoroutine(Set_Agent());

    protected override void OnPointerDown() => (screenPoint, offset) = AxisDrag.Press(Transform);

    protected override void OnPointerDrag()
    {
        AxisDrag.HoldAgent(navAgent);
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.Z, 2f);
        AxisDrag.ClampOn(Transform, AxisDrag.Z, clampValue, snapDepth: false);
        if (AxisDrag.CheckSound(Transform, AxisDrag.Z, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    public IEnumerator Set_Agent() => AxisDrag.LateAgentLookup(found => navAgent = found);
}
