using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A dial turned about the vertical: it eases toward the finger's turn by the frame time and keeps its world yaw
/// within 0..180, a yaw just below a full turn folding to 0. Grabbing it stops a riding character's walking; letting
/// go frees it.
/// </summary>
public sealed class YRotate : Component
{
    /// <summary>The dial's turn axis, in the frame of its first rotation.</summary>
    public static readonly Vector3 Axis = new(0f, -1f, 0f);

    /// <summary>A world yaw above this (and below 360) folds to 0; up to it, a yaw above 180 stops at 180.</summary>
    public const float FoldAbove = 300f;

    public const float MaxYaw = 180f;

    public AgentMove? navAgent;
    private float startAngle;
    private Quaternion originalRotation;
    private Quaternion rot;

    protected override void Start()
    {
        originalRotation = Transform.LocalRotation;
        StartCoroutine(Set_Agent());
    }

    protected override void OnPointerDown()
    {
        DragRotator.HoldAgent(navAgent);
        startAngle = DragRotator.ReversedFingerAngle(Transform) - DragRotator.RightAxisAngle(Transform);
    }

    protected override void OnPointerDrag()
    {
        rot = DragRotator.AbsoluteRotation(originalRotation, DragRotator.FingerAngle(Transform), startAngle, Axis);
        Transform.LocalRotation = Rotations.Nlerp(Transform.LocalRotation, rot, Time.DeltaTime);
        var euler = Transform.EulerAngles;
        if (euler.Y > FoldAbove && euler.Y < 360f)
        {
            Transform.EulerAngles = euler with { Y = 0f };
        }
        euler = Transform.EulerAngles;
        Transform.EulerAngles = euler with { Y = Math.Clamp(euler.Y, 0f, MaxYaw) };
    }

    protected override void OnPointerUp() => DragRotator.ReleaseAgent(navAgent);

    /// <summary>Once the level manager exists and half a second has passed, takes the character's walking component.</summary>
    public IEnumerator Set_Agent() => DragRotator.SetAgent(agent => navAgent = agent);
}
