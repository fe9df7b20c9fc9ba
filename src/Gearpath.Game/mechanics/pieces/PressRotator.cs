using System.Collections;
using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank that raises and lowers its linked object while the level's gated push button is pressed; it
/// leaves the character's walking alone, and always turns under the finger, clicks and logs which way it turned.
/// </summary>
public sealed class PressRotator : Component
{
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
        source = DragRotator.FetchSource(this, setVolume: false);
    }

    protected override void OnPointerDown() => startAngle = DragRotator.EulerStart(Transform);

    protected override void OnPointerDrag()
    {
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        var (turn, click) = DragRotator.TurnLocally(Transform, rot, isDragg, out clockwise, out anticlockwise);
        if (click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
        DragRotator.LiftStep(movableObj, AxisDrag.Y, clampValue, turn, IsPressed, DragRotator.EulerZ(rot), heightValue);
    }

    protected override void OnPointerUp() => DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);

    /// <summary>The lift gate: the level's gated push button was last found pressed; a level without one never lifts.</summary>
    private static bool IsPressed
    {
        get
        {
            var button = ButtonPressPuzzle.instance;
            return button != null && button.isPress;
        }
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
