using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A wheel that follows the finger and drives three followers from its own first rotation: one copies it
/// locally, one in world space, and one turns the other way, as a geared wheel would. It logs which way it turned.
/// </summary>
public sealed class MultiRotate1 : Component
{
    public GameObject? rotateObj;
    public GameObject? rotableObj1;
    public GameObject? rotableObj2;
    private float startAngle;
    private Quaternion originalRotation;
    private Quaternion rot;
    private bool clockwise;
    private bool anticlockwise;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void OnPointerDown() => startAngle = DragRotator.GrabOffset(Transform);

    protected override void OnPointerDrag()
    {
        var finger = DragRotator.FingerAngle(Transform);
        rot = DragRotator.AbsoluteRotation(originalRotation, finger, startAngle);
        var mirrored = DragRotator.AbsoluteRotation(originalRotation, finger, startAngle, DragRotator.CounterTurnAxis);
        // The log line reads only the wheel's own angle, so the followers may be set after it.
        DragRotator.TurnAndLog(Transform, rot, out clockwise, out anticlockwise);
        DragRotator.CopyLocal(rotateObj, rot);
        if (rotableObj1 != null)
        {
            rotableObj1.Transform.Rotation = rot;
        }
        DragRotator.CopyLocal(rotableObj2, mirrored);
    }
}
