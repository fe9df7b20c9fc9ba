using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>A block dragged along world x within a fixed range; its depth snaps to z = 0 on the first drag frame.</summary>
public sealed class Movable_X : Component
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
        var start = AxisDrag.FollowFinger(Transform, screenPoint, offset, AxisDrag.X, 1f);
        AxisDrag.ClampOn(Transform, AxisDrag.X, clampValue, snapDepth: true);
        if (AxisDrag.CheckSound(Transform, AxisDrag.X, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    public IEnumerator Set_Agent() => AxisDrag.LateAgentLookup(found => navAgent = found);
}
