using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// The grid block: dragged up and down by the finger's vertical motion only, it heads for whole steps of
/// 0.3175 and keeps its local height within a fixed range.
/// </summary>
public sealed class MoveBlock : Component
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
        var finger = AxisDrag.FingerPoint(Transform, screenPoint.X, Input.MousePosition.Y, screenPoint.Z);
        // Halves go to the even neighbour: 2.5 steps head for 2, 3.5 for 4.
        var steps = MathF.Round((finger.Y + offset.Y) / AxisDrag.GridStep, MidpointRounding.ToEven);
        var start = Transform.Position.Y;
        var target = new Vector3(Transform.Position.X, steps * AxisDrag.GridStep, 0f);
        Transform.Position = AxisDrag.Follow(Transform.Position, target, Time.DeltaTime, 2f);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, AxisDrag.Clamp(local.Y, clampValue), 0f);
        if (AxisDrag.CheckSound(Transform, AxisDrag.Y, start, isDragg))
        {
            _sound = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp() => AxisDrag.Release(ref _sound, ref isDragg, navAgent);

    /// <summary>The drag sound, then a 4 s gate before the next.</summary>
    public IEnumerator PlaySound() => AxisDrag.SoundRoutine(gate => isDragg = gate);

    public IEnumerator Set_Agent() => AxisDrag.LateAgentLookup(found => navAgent = found);
}
