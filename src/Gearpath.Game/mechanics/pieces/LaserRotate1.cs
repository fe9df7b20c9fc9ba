using System.Collections;
using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A knob that follows the finger, shows its turn on a wheel and, while it turns, winds the yaw of two
/// linked objects by its own angle; it clicks and logs which way it turned.
/// </summary>
public sealed class LaserRotate1 : Component
{
    public GameObject? chakkar;
    public GameObject? rotateObj;
    public GameObject? rotateObj1;
    public float heightValue;
    public float heightValue1;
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
        source = DragRotator.FetchSource(this, setVolume: false);
    }

    protected override void OnPointerDown() => startAngle = DragRotator.GrabOffset(Transform);

    protected override void OnPointerDrag()
    {
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        var (turn, click, after) = DragRotator.TurnKnob(Transform, rot, isDragg, out clockwise, out anticlockwise);
        DragRotator.CopyLocal(chakkar, rot);
        if (click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
        DragRotator.Wind(rotateObj, heightValue, turn, after);
        DragRotator.Wind(rotateObj1, heightValue1, turn, after);
    }

    protected override void OnPointerUp() => DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
