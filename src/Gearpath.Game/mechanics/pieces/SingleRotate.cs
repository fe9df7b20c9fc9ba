using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>A wheel that follows the finger and gives its linked object the same local rotation; it logs which way it turned.</summary>
public sealed class SingleRotate : Component
{
    public GameObject? rotateObj;
    private float startAngle;
    private Quaternion originalRotation;
    private Quaternion rot;
    private bool clockwise;
    private bool anticlockwise;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void OnPointerDown() => startAngle = DragRotator.GrabOffset(Transform);

    protected override void OnPointerDrag()
    {
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle);
        DragRotator.TurnAndLog(Transform, rot, out clockwise, out anticlockwise);
        DragRotator.CopyLocal(rotateObj, rot);
    }
}
