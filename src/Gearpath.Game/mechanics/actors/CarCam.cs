/*
 * Trails a body with a rig that is no longer its child. Awake takes the parent as the body, Start
 * detaches the rig, and FixedUpdate then closes part of the gap each physics step. The rig turns
 * toward the direction of travel, or toward the body's own forward axis at low speed.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>A follow rig: leaves its parent body and, every physics step, eases toward it and turns to its heading.</summary>
public sealed class CarCam : Component
{
    [NonSerialized] public GameObject? rootNode;
    [NonSerialized] public GameObject? car;
    [NonSerialized] public Rigidbody? carPhysics;
    public float rotationThreshold = 1f;
    public float cameraStickiness = 10f;
    public float cameraRotationSpeed = 5f;

    protected override void Awake()
    {
        rootNode = GameObject;
        car = Transform.Parent?.GameObject;
        carPhysics = car != null ? car.GetComponent<Rigidbody>() : null;
    }

    /// <summary>
    /// Has to come after Awake, which finds the body through the parent link dropped here.
    /// </summary>
    protected override void Start() => Transform.SetParent(null, worldPositionStays: true);

    protected override void FixedUpdate()
    {
        if (rootNode == null || car == null || carPhysics == null)
        {
            return;
        }
        var step = Time.FixedDeltaTime;
        var rig = rootNode.Transform;
        var body = car.Transform;
        // With a stickiness of 10 and a step of 0.02 s, a fifth of the gap closes per step.
        var t = Math.Clamp(cameraStickiness * step, 0f, 1f);
        rig.Position += (body.Position - rig.Position) * t;

        var velocity = carPhysics.Velocity;
        var speed = velocity.Length();
        Vector3 heading;
        if (speed < rotationThreshold)
        {
            heading = body.Forward;
        }
        else
        {
            // Speeds of 1e-5 or less get here only if rotationThreshold is that small too; the
            // check avoids dividing by zero.
            heading = speed > 1e-5f ? velocity / speed : Vector3.Zero;
        }
        var target = Rotations.LookRotation(heading, Vector3.UnitY);
        rig.Rotation = Rotations.Slerp(rig.Rotation, target, Math.Clamp(cameraRotationSpeed * step, 0f, 1f));
    }
}
