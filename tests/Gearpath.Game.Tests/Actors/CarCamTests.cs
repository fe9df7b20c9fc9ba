/*
 * Checks the follow camera's arithmetic against a body that floats without gravity. Follow builds
 * the car and its child rig in a headless host, a test may set the body's velocity, and a stepped
 * frame then moves and turns the rig. The frame time of 0.02 seconds enters the expected values,
 * so changing it changes the position shares and turning steps asserted here.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Actors;

public sealed class CarCamTests
{
    /// <summary>A floating body facing +x with the follow rig as its child; one physics step a frame.</summary>
    private sealed class Follow : IDisposable
    {
        public static readonly Vector3 RigOffset = new(0f, 3f, -6f);

        public Follow(float rigYaw = 0f, float stickiness = 10f)
        {
            // Set before loading so that stepped frames use it; a stickiness of 10 then closes 10
            // × 0.02 = 0.2 of the distance.
            Host.FrameTime = 0.02f;
            Host.Load("follow", engine =>
            {
                var car = new GameObject(engine, "Car");
                car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                car.AddComponent<BoxCollider>();
                Body = car.AddComponent<Rigidbody>();
                Body.UseGravity = false;
                var rig = new GameObject(engine, "Rig");
                rig.Transform.SetParent(car.Transform, worldPositionStays: false);
                // Position and angles are set in world space after parenting, so the car's 90
                // degree turn doesn't shift RigOffset or rigYaw.
                rig.Transform.Position = RigOffset;
                rig.Transform.EulerAngles = new Vector3(0f, rigYaw, 0f);
                Rig = rig.AddComponent<CarCam>();
                Rig.cameraStickiness = stickiness;
            });
        }

        public HeadlessHost Host { get; } = new();

        /// <summary>
        /// Filled by the load callback inside the constructor, as is Rig, so both are set once a
        /// Follow exists.
        /// </summary>
        public Rigidbody Body { get; private set; } = null!;

        public CarCam Rig { get; private set; } = null!;

        public float Yaw => Rig.Transform.EulerAngles.Y;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AtRestTheRigLeavesItsBodyAndTurnsTowardTheBodysFacing()
    {
        using var follow = new Follow();

        follow.Host.Step();
        // The rig is built as the car's child, so a null parent shows that it has detached itself.
        Assert.Null(follow.Rig.Transform.Parent);
        Assert.Equal(9f, follow.Yaw, 1e-2f);

        // The first step covers a tenth of the 90 degrees. After 101 steps 90 × 0.9^101, about
        // 0.002, remains, which is within the tolerance.
        follow.Host.Step(100);
        Assert.Equal(90f, follow.Yaw, 1e-2f);
    }

    [Theory]
    [InlineData(1f, 180f)]
    [InlineData(0.999f, 90f)]
    public void FromTheThresholdSpeedTheRigTurnsTowardTheTravel(float speed, float heading)
    {
        // Yaw 135 lies midway between the body's facing, 90, and the travel along -z, 180, so the
        // two cases turn opposite ways: to 139.5 at speed 1 and 130.5 at 0.999.
        using var follow = new Follow(rigYaw: 135f);
        Assert.Equal(1f, follow.Rig.rotationThreshold);
        follow.Body.Velocity = new Vector3(0f, 0f, -speed);

        follow.Host.Step();

        Assert.Equal(135f + (0.1f * (heading - 135f)), follow.Yaw, 1e-2f);
    }

    /// <summary>
    /// Stickiness 80 gives 80 × 0.02 = 1.6, which must be capped at 1, or the rig would overshoot
    /// the body. At 10 the rig stops at (0, 2.4, -4.8).
    /// </summary>
    [Theory]
    [InlineData(10f, 0.2f)]
    [InlineData(50f, 1f)]
    [InlineData(80f, 1f)]
    public void TheRigClosesOnTheBodyByStickinessTimesTheStepAtMostAllTheWay(float stickiness, float share)
    {
        using var follow = new Follow(stickiness: stickiness);

        follow.Host.Step();

        var expected = Vector3.Lerp(Follow.RigOffset, Vector3.Zero, share);
        Assert.True(Vector3.Distance(expected, follow.Rig.Transform.Position) < 1e-4f, $"at {follow.Rig.Transform.Position}");
    }
}
