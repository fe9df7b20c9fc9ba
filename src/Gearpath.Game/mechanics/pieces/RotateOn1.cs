using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank that raises and lowers its linked object while the character has taken the level's "Particle1"
/// pickup; it always turns under the finger, clicks and logs which way it turned.
/// </summary>
public sealed class RotateOn1 : Component
{
    public AgentMove? navAgent;
    public GameObject? movableObj;
    public float[] clampValue = [];
    public float heightValue;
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
        originalRotation = Transform.LocalRotation;
        source = DragRotator.FetchSource(this, setVolume: true);
        navAgent = DragRotator.PlayerAgent();
    }

    protected override void OnPointerDown() => startAngle = DragRotator.EulerStart(Transform);

    protected override void OnPointerDrag()
    {
        DragRotator.HoldAgent(navAgent);
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        var (turn, click) = DragRotator.TurnLocally(Transform, rot, isDragg, out clockwise, out anticlockwise);
        if (click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
        DragRotator.LiftStep(movableObj, AxisDrag.Y, clampValue, turn, IsRotable1, DragRotator.EulerZ(rot), heightValue);
    }

    protected override void OnPointerUp()
    {
        DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);
        DragRotator.ReleaseAgent(navAgent);
    }

    /// <summary>The lift gate: the character has taken the "Particle1" pickup.</summary>
    private static bool IsRotable1
    {
        get
        {
            var level = LevelManager.insta;
            return level != null && level.isRotable1;
        }
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
