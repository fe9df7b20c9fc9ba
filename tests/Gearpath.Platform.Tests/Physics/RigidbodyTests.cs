/*
 * Checks how rigid bodies respond to forces, constraints, explosions, moving platforms and changes
 * made at run time. Expected numbers follow from simple mechanics with a step of 0.02 s, so
 * velocity after one step can be worked out by hand. Forces are queued on a body and show in its
 * velocity after the host steps, which is why a step stands between applying and asserting.
 * FloatingBall supplies a lone ball without gravity and BoxRestingOnPlatform a settled pair; the
 * other tests build scenes of their own. The last test runs one scene twice and compares the
 * results exactly.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Without gravity or neighbours, the velocity comes solely from what a test applies. The
    /// default of 2 kg makes modes that divide by mass differ from those that don't.
    /// </summary>
    private static Rigidbody FloatingBall(HeadlessHost host, float mass = 2f)
    {
        Rigidbody? body = null;
        host.Load("s", engine => body = Body(Object(engine, "Ball", Vector3.Zero).AddComponent<SphereCollider>(), gravity: false, mass: mass));
        return body!;
    }

    /// <summary>A unit box settled on a kinematic 4 × 0.5 × 4 platform at the origin.</summary>
    private static (HeadlessHost Host, BoxCollider Platform, BoxCollider Box) BoxRestingOnPlatform()
    {
        var host = Host();
        BoxCollider? platform = null;
        BoxCollider? box = null;
        host.Load("s", engine =>
        {
            platform = Box(engine, "Platform", Vector3.Zero, new Vector3(4f, 0.5f, 4f));
            Body(platform, kinematic: true);
            // The platform's top is at 0.25 and the box's half height is 0.5, so it rests at 0.75;
            // starting at 0.76 leaves a drop of 1 cm.
            box = Box(engine, "Box", new Vector3(0f, 0.76f, 0f), Vector3.One);
            Body(box);
        });
        host.StepSeconds(1f);
        return (host, platform!, box!);
    }

    /// <summary>
    /// With 10 applied to 2 kg for 0.02 s, a force gives 10 / 2 · 0.02 = 0.1, an impulse 10 / 2 =
    /// 5, a velocity change 10, and an acceleration 10 · 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    public void Force_modes_change_the_velocity_of_a_two_kilogram_body_as_defined(ForceMode mode, float expectedSpeed)
    {
        var host = Host();
        var ball = FloatingBall(host);

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Adding a force must not touch the velocity before the step.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        host.Step();

        Assert.Equal(expectedSpeed, ball.Velocity.X, 1e-4f);
        // The position advances by the new velocity within the same step; using the old one would
        // leave the ball at zero.
        Assert.Equal(expectedSpeed * 0.02f, ball.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Torque_turns_a_body_by_its_inertia_and_a_relative_force_follows_its_axes()
    {
        var host = Host();
        var ball = FloatingBall(host);
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        host.Step();

        // A solid ball of 2 kg and radius 0.5 has an inertia of 2/5 · 2 · 0.25 = 0.2.
        ball.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // The quarter turn about y carries the ball's own +z onto world +x, so the push shows up
        // in X and leaves Z at zero.
        ball.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        host.Step();

        // An angular impulse of 1 divided by the inertia of 0.2 gives 5 rad/s.
        Assert.Equal(5f, ball.AngularVelocity.Y, 1e-3f);
        Assert.Equal(2f, ball.Velocity.X, 1e-4f);
        Assert.Equal(0f, ball.Velocity.Z, 1e-4f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Constraints_freeze_their_axes(RigidbodyConstraints constraints)
    {
        var host = Host();
        var ball = FloatingBall(host);
        // Gravity moves the ball along y and the push along x and z, so an axis that isn't frozen
        // is sure to leave zero.
        ball.UseGravity = true;
        ball.Constraints = constraints;

        ball.AddForce(new Vector3(3f, 0f, 3f), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(1f, 2f, 3f), ForceMode.VelocityChange);
        host.Step(10);

        var position = ball.Transform.Position;
        // The dot product with the identity is the cosine of half the turned angle: close to 1
        // means unturned. At about 3.7 rad/s for 0.2 s it drops to roughly 0.93.
        var turned = Quaternion.Dot(ball.Transform.Rotation, Quaternion.Identity) < 0.9999f;
        // Frozen axes must stay at exactly zero, not merely near it. HasFlag on both sides lets
        // one set of assertions serve the single flags as well as FreezeAll.
        Assert.Equal(constraints.HasFlag(RigidbodyConstraints.FreezePositionX), position.X == 0f);
        Assert.Equal(constraints.HasFlag(RigidbodyConstraints.FreezePositionY), position.Y == 0f);
        Assert.Equal(constraints.HasFlag(RigidbodyConstraints.FreezePositionZ), position.Z == 0f);
        Assert.Equal(!constraints.HasFlag(RigidbodyConstraints.FreezeRotation), turned);
    }

    [Fact]
    public void An_explosion_pushes_away_with_linear_falloff_and_nothing_beyond_its_radius()
    {
        var host = Host();
        var balls = new List<Rigidbody>();
        host.Load("s", engine =>
        {
            // Distances 1, 3 and 2 lie inside the radius of 5, with −2 on the other side to show
            // the direction flip; 6 lies outside.
            foreach (var x in new[] { 1f, 3f, 6f, -2f })
            {
                balls.Add(Body(Object(engine, $"Ball{x}", new Vector3(x, 0f, 0f)).AddComponent<SphereCollider>(), gravity: false));
            }
        });

        foreach (var ball in balls)
        {
            ball.AddExplosionForce(300f, Vector3.Zero, 5f);
        }
        host.Step();

        // 300 N · (1 − d / 5) over one 0.02 s step on 1 kg.
        Assert.Equal(300f * 0.8f * 0.02f, balls[0].Velocity.X, 1e-3f);
        Assert.Equal(300f * 0.4f * 0.02f, balls[1].Velocity.X, 1e-3f);
        Assert.Equal(Vector3.Zero, balls[2].Velocity);
        Assert.Equal(-300f * 0.6f * 0.02f, balls[3].Velocity.X, 1e-3f);
        Assert.Equal(0f, balls[0].Velocity.Y, 1e-5f);
    }

    [Fact]
    public void The_upwards_modifier_lowers_the_explosion_so_it_lifts()
    {
        var host = Host();
        var ball = FloatingBall(host, mass: 1f);
        ball.Transform.Position = new Vector3(2f, 0f, 0f);
        host.Step();

        // The modifier of 2 lowers the push's origin to (0, −2, 0), so the ball at (2, 0, 0) is
        // pushed along the diagonal and X equals Y. The falloff still uses the distance of 2 from
        // the centre as given: 1 − 2/10 = 0.8.
        ball.AddExplosionForce(300f, Vector3.Zero, 10f, upwardsModifier: 2f, ForceMode.Impulse);
        host.Step();

        var velocity = ball.Velocity;
        Assert.Equal(velocity.X, velocity.Y, 1e-3f);
        Assert.Equal(300f * 0.8f, velocity.Length(), 1e-2f);
    }

    [Fact]
    public void A_walking_kinematic_character_switched_to_dynamic_is_thrown_by_an_explosion_in_the_same_frame()
    {
        var host = Host();
        CapsuleCollider? character = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            character = Object(engine, "Character", Vector3.Zero).AddComponent<CapsuleCollider>();
            character.Center = new Vector3(0f, 1f, 0f);
            Body(character, kinematic: true);
            character.GameObject.AddComponent<Mover>().Velocity = new Vector3(2f, 0f, 0f);
        });
        host.StepSeconds(1f);
        // Otherwise the mover would go on writing the transform and compete with the simulated
        // flight.
        character!.GameObject.GetComponent<Mover>()!.Enabled = false;

        var body = character.GetComponent<Rigidbody>()!;
        // There is no step between the switch and the explosion, so the body must accept the
        // impulse as a dynamic one right away.
        body.IsKinematic = false;
        body.AddExplosionForce(300f, character.Transform.Position + new Vector3(-1f, 0f, 0f), 10f, 1f, ForceMode.Impulse);
        host.Step();

        Assert.True(body.Velocity.X > 100f && body.Velocity.Y > 50f, $"thrown away and up, got {body.Velocity}");
        host.StepSeconds(0.2f);
        // The character had walked to about x = 2; at over 100 m/s, 0.2 s carries it well past 20.
        Assert.True(character.Transform.Position.X > 20f);
        Assert.True(character.Transform.Position.Y > 1f);
    }

    [Fact]
    public void A_kinematic_platform_moved_up_by_code_carries_a_dynamic_box()
    {
        var (host, platform, box) = BoxRestingOnPlatform();
        // Measured before the mover is added, so the later comparison shows whether the box kept
        // its place on the platform.
        var restingGap = box.Transform.Position.Y - platform.Transform.Position.Y;
        platform.GameObject.AddComponent<Mover>().Velocity = new Vector3(0f, 1f, 0f);

        host.StepSeconds(2f);

        Assert.Equal(2f, platform.Transform.Position.Y, 0.05f);
        Assert.Equal(restingGap, box.Transform.Position.Y - platform.Transform.Position.Y, 0.03f);
        Assert.Equal(0.75f, restingGap, 0.02f);
    }

    [Fact]
    public void A_kinematic_body_that_jumps_further_than_the_teleport_distance_leaves_what_it_carried()
    {
        var (host, platform, box) = BoxRestingOnPlatform();

        // A jump of 5 m in one step would amount to 250 m/s if it were read as motion. It must
        // count as a teleport, with zero velocity and no drag on the box.
        platform.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Step();

        Assert.Equal(Vector3.Zero, platform.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(MathF.Abs(box.Transform.Position.Z) < 0.01f, "the box is neither swept along nor pushed");
        host.StepSeconds(1f);
        // The platform now covers z from 3 to 7 and the scene has no floor, so nothing holds the
        // box at z = 0.
        Assert.True(box.Transform.Position.Y < -1f, "without its platform the box falls");
    }

    [Fact]
    public void A_rigid_body_added_at_run_time_makes_a_collider_fall_and_removing_it_leaves_a_static_collider()
    {
        var host = Host();
        BoxCollider? block = null;
        BoxCollider? dropped = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            block = Box(engine, "Block", new Vector3(0f, 3f, 0f), Vector3.One);
        });
        host.StepSeconds(0.5f);
        // Without a rigid body the collider is static and must not move at all, hence the exact
        // comparison.
        Assert.Equal(3f, block!.Transform.Position.Y);

        var body = block.GameObject.AddComponent<Rigidbody>();
        Assert.Same(body, block.AttachedRigidbody);
        host.StepSeconds(2f);
        Assert.Equal(0.5f, block.Transform.Position.Y, 0.02f);

        // The step after the call lets the removal take effect before the block is checked.
        Component.Destroy(body);
        host.Step();
        Assert.Null(block.AttachedRigidbody);
        var rested = block.Transform.Position;
        dropped = Box(host.Engine, "Dropped", new Vector3(0f, 3f, 0f), Vector3.One);
        Body(dropped);
        host.StepSeconds(2f);

        // A block that was still dynamic would shift at least slightly under the impact. The
        // dropped box comes to rest on it at 1 + 0.5 = 1.5.
        Assert.Equal(rested, block.Transform.Position);
        Assert.Equal(1.5f, dropped.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_collider_centred_away_from_the_pivot_rests_on_its_shape_and_tumbles_about_its_centre_of_mass()
    {
        var host = Host();
        BoxCollider? box = null;
        host.Load("s", engine =>
        {
            Floor(engine);
            box = Box(engine, "Character", new Vector3(0f, 1f, 0f), Vector3.One);
            box.Center = new Vector3(0f, 1f, 0f);
            Body(box);
        });

        // Pivot height 1 plus the centre offset of 1 gives 2, readable before any step has run.
        Assert.Equal(new Vector3(0f, 2f, 0f), box!.GetComponent<Rigidbody>()!.WorldCenterOfMass);
        host.StepSeconds(2f);

        // The shape's middle rests 0.5 above the floor and the pivot lies 1 below it, hence −0.5.
        Assert.Equal(-0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, box.GetComponent<Rigidbody>()!.WorldCenterOfMass.Y, 0.02f);
    }

    [Fact]
    public void The_same_scene_stepped_in_two_engines_gives_bit_identical_poses()
    {
        // Builds a fresh host on each call, so the two runs share no engine state.
        static List<(Vector3, Quaternion)> Run()
        {
            var host = Host();
            var bodies = new List<Transform>();
            host.Load("s", engine =>
            {
                Floor(engine);
                for (var i = 0; i < 6; i++)
                {
                    // Small offsets and rotations that grow with the index make the tower lean, so
                    // tiny differences in contact handling would soon spread.
                    var box = Box(engine, $"Box{i}", new Vector3(0.13f * i, 0.6f + (1.05f * i), 0.07f * i), Vector3.One);
                    box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f, 0.05f * i);
                    Body(box);
                    bodies.Add(box.Transform);
                }
                var ball = Object(engine, "Ball", new Vector3(-3f, 0.5f, 0f)).AddComponent<SphereCollider>();
                Body(ball).Velocity = new Vector3(6f, 0f, 0.1f);
                bodies.Add(ball.Transform);
                var sweeper = Box(engine, "Sweeper", new Vector3(3f, 0.5f, -3f), new Vector3(0.5f, 1f, 3f));
                Body(sweeper, kinematic: true);
                sweeper.GameObject.AddComponent<Mover>().Velocity = new Vector3(-1f, 0f, 1f);
            });
            host.StepSeconds(4f);
            return [.. bodies.Select(t => (t.Position, t.Rotation))];
        }

        var first = Run();
        var second = Run();

        // Compared without tolerance: a difference in the last bit fails the test.
        Assert.Equal(first, second);
        // Index 5 is the top box, started at 5.85. In an upright stack it would rest at 5.5, so a
        // height below 5 proves the fall.
        Assert.True(first[5].Item1.Y < 5f, "the stack has been knocked over, so the run exercised contacts");
    }
}
