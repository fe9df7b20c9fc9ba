using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A wheel that follows the finger in world space and slides its linked object along the object's local x, by
/// the wheel's local angle; at its upper bound it still slides one step further. It clicks, logs which way it
/// turned and holds a riding character.
/// </summary>
public sealed class RotatorX : Component
{
    public GameObject? movableObj;
    public float[] clampValue = [];
    public float heightValue;
    public AgentMove? navAgent;
    private float startAngle;
    private Quaternion originalRotation;
    private Quaternion rot;
    private bool clockwise;
    private bool anticlockwise;
    private bool isDragg;
    private AudioSource? source;

    private Routine? _ratchet;

    protected override void Start()
    {
        originalRotation = Transform.Rotation;
        source = DragRotator.FetchSource(this, setVolume: true);
        navAgent = DragRotator.PlayerAgent();
    }

    protected override void OnPointerDown() => startAngle = DragRotator.GrabOffset(Transform);

    protected override void OnPointerDrag()
    {
        DragRotator.HoldAgent(navAgent);
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        var (turn, click) = DragRotator.TurnInWorld(Transform, rot, localReadings: true, isDragg, out clockwise, out anticlockwise);
        if (click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
        DragRotator.LiftStep(movableObj, AxisDrag.X, clampValue, turn, gate: true, Transform.LocalEulerAngles.Z, heightValue, upperInclusive: true);
    }

    protected override void OnPointerUp()
    {
        DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);
        DragRotator.ReleaseAgent(navAgent);
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
