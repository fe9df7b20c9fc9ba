using System.Collections;
using System.Numerics;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank that turns under the finger, clicks and logs which way it turned, and moves nothing.
/// </summary>
public sealed class Puzzle10Rotator : Component
{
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
        if (DragRotator.TurnLocally(Transform, rot, isDragg, out clockwise, out anticlockwise).Click)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp() => DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);
}
