/*
 * Checks ray queries against a physics world: which collider is hit, at what distance, and which
 * rays are rejected. Many tests share the scene built by Row, four touching unit boxes whose front
 * faces lie at z = 1.5, 2.5, 3.5 and 4.5, so an expected name and an expected distance confirm
 * each other. The plane and the rotated box get scenes of their own. Queries run directly on the
 * world after loading; a step is needed only where a test changes a transform afterwards.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// A layer number, not a mask; a query mask needs it shifted, as in 1 &lt;&lt; Movable.
    /// </summary>
    private const int Movable = 8;

    /// <summary>Unit boxes along +z in front of the origin: an "Ignore Raycast" box, a trigger, a box on another layer, a plain box.</summary>
    private static PhysicsWorld Row(out HeadlessHost host)
    {
        // Handed out although the tests here discard it; the world is looked up from its engine.
        host = Host();
        host.Load("s", engine =>
        {
            Box(engine, "Ignored", new Vector3(0f, 0f, 2f), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
            Box(engine, "Trigger", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
            Box(engine, "Movable", new Vector3(0f, 0f, 4f), Vector3.One, layer: Movable);
            Box(engine, "Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        });
        return PhysicsWorld.Of(host.Engine);
    }

    /// <summary>
    /// Each row removes the nearer candidates in a different way. Mask 1 keeps layer 0 alone, which
    /// leaves Trigger and Wall, and ignoring triggers then leaves Wall at 4.5. The mask ~(1
    /// &lt;&lt; Movable) contains the Ignore Raycast layer, so that box is hit at 1.5: the layer is
    /// skipped by the default mask, not by the query itself.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide, "Trigger", 2.5f)]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore, "Movable", 3.5f)]
    [InlineData(1, QueryTriggers.Ignore, "Wall", 4.5f)]
    [InlineData(~(1 << Movable), QueryTriggers.Ignore, "Ignored", 1.5f)]
    [InlineData(PhysicsWorld.AllLayers, QueryTriggers.Collide, "Ignored", 1.5f)]
    public void The_nearest_hit_honours_the_layer_mask_and_the_trigger_flag(int mask, QueryTriggers triggers, string expected, float distance)
    {
        var physics = Row(out _);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, float.PositiveInfinity, mask, triggers));

        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void The_distance_limit_and_the_ray_overload_apply()
    {
        var physics = Row(out _);

        // The nearest face on layer 0 is the trigger's at 2.5, so a limit of 2.4 misses it and 2.6
        // reaches it.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2.4f, 1));
        Assert.True(physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 2.6f));
        Assert.Equal("Trigger", hit.Collider.Name);
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 10f), out hit, 2.6f), "the direction need not be normalised");
    }

    /// <summary>
    /// The rows cover a zero, NaN or infinite direction, a NaN origin, and a zero, negative or NaN
    /// limit. In the same row of boxes a valid ray along +z would hit, so the miss comes from the
    /// input.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, float.NaN, 0f, 10f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 0f, 10f)]
    [InlineData(0f, 0f, 1f, float.NaN, 10f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 0f, float.NaN)]
    public void A_degenerate_ray_hits_nothing(float directionX, float directionY, float directionZ, float originX, float maxDistance)
    {
        var physics = Row(out _);

        Assert.False(physics.Raycast(new Vector3(originX, 0f, 0f), new Vector3(directionX, directionY, directionZ), out var hit, maxDistance));
        // A miss leaves no collider in the out value, so callers can't pick up a stale one.
        Assert.Null(hit.Collider);
        Assert.Empty(physics.RaycastAll(new Vector3(originX, 0f, 0f), new Vector3(directionX, directionY, directionZ), maxDistance));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_what_lies_beyond_it()
    {
        var physics = Row(out _);

        // z = 3 is the middle of Trigger, which reaches to 3.5. Its own surface isn't reported,
        // and the next face, Movable's, is 0.5 away.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 3f), Vector3.UnitZ, out var hit));

        Assert.Equal("Movable", hit.GameObject.Name);
        Assert.Equal(0.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_nearest_first()
    {
        var physics = Row(out _);

        var hits = physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers);

        Assert.Equal(["Ignored", "Trigger", "Movable", "Wall"], hits.Select(h => h.GameObject.Name));
        // Rounding to three decimals absorbs float noise, since the sequences are compared
        // exactly.
        Assert.Equal([1.5f, 2.5f, 3.5f, 4.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void A_plane_is_hit_from_its_front_only()
    {
        var host = Host();
        host.Load("s", engine => Object(engine, "Floor", Vector3.Zero).AddComponent<MeshCollider>().Mesh = "Plane");
        var physics = PhysicsWorld.Of(host.Engine);

        // The plane faces +y, so a downward ray hits it and the upward ray from below passes
        // through. It spans 5 to either side of its centre, which puts x = 6 outside.
        Assert.True(physics.Raycast(new Vector3(1f, 3f, 2f), -Vector3.UnitY, out var hit));
        Assert.Equal(new Vector3(1f, 0f, 2f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(physics.Raycast(new Vector3(1f, -3f, 2f), Vector3.UnitY, out _));
        Assert.False(physics.Raycast(new Vector3(6f, 3f, 0f), -Vector3.UnitY, out _), "the plane is 10 wide");
    }

    [Fact]
    public void Rotation_scale_and_centre_shape_what_rays_hit_and_a_new_scale_applies_after_a_step()
    {
        var host = Host();
        BoxCollider? box = null;
        host.Load("s", engine =>
        {
            box = Box(engine, "Crank", new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 4f));
            box.Center = new Vector3(0f, 0f, 1f);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // Scale applies along the box's own axes before the rotation: the local x width
            // becomes 2 and, after the quarter turn, lies along world z.
            box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            Body(box, kinematic: true);
        });
        var physics = PhysicsWorld.Of(host.Engine);

        // Turned a quarter about y, the 4 m local z length now runs along world x, with the centre shifted to x = 11.
        Assert.True(physics.Raycast(new Vector3(-5f, 0f, 10f), Vector3.UnitX, out var hit));
        // The box's centre lies at x = 1 and its long side reaches from −1 to 3, so a ray from x =
        // −5 travels 4.
        Assert.Equal(4f, hit.Distance, 1e-3f);
        Assert.True(physics.Raycast(new Vector3(1f, 0f, 0f), Vector3.UnitZ, out hit));
        // Half the scaled width is 1, so the near face lies at z = 10 − 1 = 9.
        Assert.Equal(9f, hit.Distance, 1e-3f);

        // At scale 4 half the width is 2 and the near face moves to z = 8. The step comes before
        // the query because it carries the new scale into the world.
        box!.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        host.Step();
        Assert.True(physics.Raycast(new Vector3(1f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(8f, hit.Distance, 1e-3f);
    }
}
