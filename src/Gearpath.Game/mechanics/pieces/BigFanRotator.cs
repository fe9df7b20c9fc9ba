using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A wheel that follows the finger in world space and raises or lowers its linked object along the object's local
/// z, by the wheel's own angle; it needs no pickup, clicks, logs which way it turned and holds a riding character.
/// </summary>
public sealed class BigFanRotator : Component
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
        var (turn, click) = DragRotator.TurnInWorld(Transform, rot, localReadings: false, isDragg, out clockwise, out anticlockwise);
        if (click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
        DragRotator.LiftStep(movableObj, AxisDrag.Z, clampValue, turn, gate: true, DragRotator.EulerZ(rot), heightValue);
    }

    protected override void OnPointerUp()
    {
        DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);
        DragRotator.ReleaseAgent(navAgent);
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
