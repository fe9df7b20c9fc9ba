/*
 * Tests which scene objects the navigation mesh is built from and when it is built again. Each
 * test loads a small scene, notes BuildCount, changes something, steps the host and then checks
 * the count together with a path or a sampled point. Moved objects are expected to cause a rebuild
 * only after resting for a while, whereas switching a source or changing an agent's radius takes
 * effect without that wait. Some tests query the mesh straight after a change without stepping,
 * because a query has to see the change as well.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Navigation.AgentScene;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>What the scene's mesh is built from, and when it is rebuilt.</summary>
public sealed class NavigationSystemTests
{
    /// <summary>
    /// Lies on the second floor both in Gap (x from 5 to 9) and in the link test (x from 6 to 10),
    /// so a complete path to it proves that the floors are joined.
    /// </summary>
    private static readonly Vector3 FarSide = new(8f, 0f, 2f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so build counts and warnings do
    /// not carry over.
    /// </summary>
    private readonly AgentScene _scene = new();

    /// <summary>Two floors with a 1 m gap between them, a walkable block (bridging the gap or parked far off) and an agent on the first floor.</summary>
    private (NavMeshAgent Agent, BoxCollider Bridge) Gap(bool bridged)
    {
        return _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            Floor(engine, 5f, 0f, 9f, 4f, name: "Far floor");
            // Spans the gap from x = 4 to 5 and overlaps each floor by 0.2 m.
            var bridge = Floor(engine, 3.8f, 0f, 5.2f, 4f, name: "Bridge");
            if (!bridged)
            {
                // Still a walkable source, but 20 m away along x and z, where it touches neither
                // floor.
                bridge.Transform.Position += new Vector3(20f, 0f, 20f);
            }
            return (Agent(engine, new Vector3(1f, 0f, 2f)), bridge);
        });
    }

    [Fact]
    public void A_block_moved_into_a_gap_joins_the_floors_once_it_has_come_to_rest()
    {
        var (agent, bridge) = Gap(bridged: false);
        var navigation = _scene.Navigation;
        var builds = navigation.BuildCount;
        agent.SetDestination(FarSide);
        // The far side has mesh, but the gap cuts it off from the agent's floor.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        var parked = bridge.Transform.Position;
        // The middle of the bridge's place: x is (3.8 + 5.2) / 2 = 4.5 and z is 2.
        var inGap = new Vector3(4.5f, -0.25f, 2f);
        for (var frame = 1; frame <= 30; frame++)
        {
            // Interpolates from the saved start, so the block moves in each of the 30 frames and
            // lands on the target in the last, where the share is exactly 1. Being in motion
            // throughout, it must not cause a build.
            bridge.Transform.Position = Vector3.Lerp(parked, inGap, frame / 30f);
            _scene.Host.Step();
        }
        Assert.Equal(builds, navigation.BuildCount);
        // This wait and the one below bracket the default rest delay: 0.2 s at rest is too short,
        // 0.3 s is enough. A changed default would have to stay between them.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(builds, navigation.BuildCount);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        _scene.Host.StepSeconds(0.1f);

        Assert.Equal(builds + 1, navigation.BuildCount);
        // SetDestination was called only once, before the move, so the agent must have planned
        // again by itself on the new mesh.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        _scene.RunUntil(() => Flat(agent.Transform.Position, FarSide) < 0.01f, 5f, "the agent crosses the bridge");
        // The agent's own walk across must not count as a change to the mesh.
        Assert.Equal(builds + 1, navigation.BuildCount);
    }

    [Fact]
    public void A_block_that_moves_and_comes_back_to_where_it_was_built_causes_no_rebuild()
    {
        var (_, bridge) = Gap(bridged: true);
        var builds = _scene.Navigation.BuildCount;
        // The saved value is put back as it is, not by subtracting the offset, so the position is
        // equal to the bit.
        var home = bridge.Transform.Position;

        bridge.Transform.Position = home + Vector3.UnitY;
        // The block goes back before its raised position could count as rest.
        _scene.Host.Step(5);
        bridge.Transform.Position = home;
        // Well beyond the 0.3 s after which a block that had moved for good is built in.
        _scene.Host.StepSeconds(1f);

        Assert.Equal(builds, _scene.Navigation.BuildCount);
    }

    [Theory]
    [InlineData("collider switched off")]
    [InlineData("object deactivated")]
    [InlineData("made a trigger")]
    [InlineData("made not walkable")]
    [InlineData("destroyed")]
    public void Switching_a_source_off_or_on_rebuilds_the_mesh_at_once(string how)
    {
        var (agent, bridge) = Gap(bridged: true);
        var navigation = _scene.Navigation;
        var path = new NavPath();
        agent.CalculatePath(FarSide, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var builds = navigation.BuildCount;

        Apply(how, bridge, on: false);
        // A single frame is enough here: unlike a move, a switch does not wait for the rest delay.
        _scene.Host.Step();
        agent.CalculatePath(FarSide, path);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(builds + 1, navigation.BuildCount);
        // A destroyed object cannot be switched on again, so this case ends here.
        if (how == "destroyed")
        {
            return;
        }

        Apply(how, bridge, on: true);
        // No frame is stepped after switching on. The path query itself has to bring the mesh up
        // to date, and the count below shows that this took one build.
        agent.CalculatePath(FarSide, path);

        Assert.Equal(builds + 2, navigation.BuildCount);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    private static void Apply(string how, BoxCollider bridge, bool on)
    {
        // Each named way can be undone by passing true for on. The default branch destroys the
        // object whatever on says, and a misspelt name would end up there too.
        switch (how)
        {
            case "collider switched off":
                bridge.Enabled = on;
                break;
            case "object deactivated":
                bridge.GameObject.SetActive(on);
                break;
            case "made a trigger":
                // Inverted, since a trigger is not a source: switched on means not being a
                // trigger.
                bridge.IsTrigger = !on;
                break;
            case "made not walkable":
                bridge.Walkable = on;
                break;
            default:
                Component.Destroy(bridge.GameObject);
                break;
        }
    }

    [Fact]
    public void Triggers_and_the_agent_s_own_colliders_are_not_sources_and_moving_them_rebuilds_nothing()
    {
        var (agent, trigger) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            var trigger = Box(engine, "Hazard zone", new Vector3(3f, 0f, 3f), new Vector3(7f, 2f, 7f));
            trigger.IsTrigger = true;
            var agent = Agent(engine, new Vector3(1f, 0f, 5f));
            // Surrounds the agent's starting point. Parented to the agent it must be ignored; as
            // an ordinary box it would cut away the mesh that is sampled there below.
            var shield = Box(engine, "Shield", new Vector3(0.5f, 0f, 4.5f), new Vector3(1.5f, 1f, 5.5f));
            shield.Transform.SetParent(agent.Transform, worldPositionStays: true);
            return (agent, trigger);
        });
        var navigation = _scene.Navigation;
        var builds = navigation.BuildCount;

        Assert.True(navigation.Mesh.SamplePosition(new Vector3(1f, 0f, 5f), 0.01f, out _));
        var path = new NavPath();
        agent.CalculatePath(new Vector3(9f, 0f, 5f), path);
        // Two corners are a straight line from start to end. It runs along z = 5 through the
        // middle of the trigger, so a trigger treated as solid would force extra corners.
        Assert.Equal(2, path.Corners.Length);
        agent.SetDestination(new Vector3(9f, 0f, 5f));
        for (var frame = 0; frame < 180; frame++)
        {
            // Over 180 frames the trigger drifts 1.8 m along z, while the shield travels with the
            // agent; neither may cause a build.
            trigger.Transform.Position += new Vector3(0f, 0f, 0.01f);
            _scene.Host.Step();
        }

        Assert.Equal(9f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(builds, navigation.BuildCount);
    }

    [Fact]
    public void Once_its_agent_is_gone_an_object_s_colliders_are_obstacles_like_any_other()
    {
        var agent = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            return Agent(engine, new Vector3(5f, 0f, 5f));
        });
        // While the agent lives, its own collider leaves the mesh under it whole.
        Assert.True(_scene.Navigation.Mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.01f, out _));

        // Only the agent component is destroyed. Its object stays with the collider, which now
        // counts as an obstacle.
        Component.Destroy(agent);
        _scene.Host.Step(2);

        Assert.False(_scene.Navigation.Mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, out _));
    }

    /// <summary>
    /// The flag tells whether the point should still be walkable. Long or shifted shapes are probed
    /// twice, once where they should block and once where they should not, so a shape carved
    /// without its direction, rotation or centre fails.
    /// </summary>
    [Theory]
    [InlineData("box", 5f, 5f, false)]
    [InlineData("sphere", 5f, 5f, false)]
    [InlineData("capsule", 5f, 5f, false)]
    [InlineData("capsule along x", 6.2f, 5f, false)]
    [InlineData("capsule along x", 5f, 6.2f, true)]
    [InlineData("cylinder", 5f, 5f, false)]
    [InlineData("mesh cube", 5f, 5f, false)]
    [InlineData("turned box", 5f, 6.2f, false)]
    [InlineData("turned box", 6.2f, 5f, true)]
    [InlineData("stretched box", 6.2f, 5f, false)]
    [InlineData("off-centre box", 7f, 5f, false)]
    [InlineData("off-centre box", 5f, 5f, true)]
    public void Each_kind_of_solid_collider_stands_in_the_way(string kind, float x, float z, bool walkable)
    {
        _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            var gameObject = new GameObject(engine, kind);
            gameObject.Transform.Position = new Vector3(5f, 0.5f, 5f);
            switch (kind)
            {
                case "box":
                    gameObject.AddComponent<BoxCollider>();
                    break;
                case "sphere":
                    gameObject.AddComponent<SphereCollider>();
                    break;
                case "capsule":
                    gameObject.AddComponent<CapsuleCollider>().Radius = 0.4f;
                    break;
                case "capsule along x":
                    var capsule = gameObject.AddComponent<CapsuleCollider>();
                    capsule.Direction = 0;
                    capsule.Height = 3f;
                    capsule.Radius = 0.4f;
                    break;
                case "cylinder":
                    gameObject.AddComponent<CylinderCollider>().Height = 1f;
                    break;
                case "mesh cube":
                    gameObject.AddComponent<MeshCollider>().Mesh = "Cube";
                    break;
                case "turned box":
                    gameObject.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 0.4f);
                    // A quarter turn swaps the 3 m and 0.4 m sides: the box now covers z from 3.5
                    // to 6.5, which blocks (5, 6.2) and leaves (6.2, 5) free.
                    gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                    break;
                case "stretched box":
                    gameObject.AddComponent<BoxCollider>();
                    gameObject.Transform.LocalScale = new Vector3(3f, 1f, 1f);
                    break;
                default:
                    // The solid sits about x = 7 while the object's pivot stays at 5, so the mesh
                    // must be cut at the former and not at the latter.
                    gameObject.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
                    break;
            }
            return gameObject;
        });

        // The small search radius keeps the query from finding mesh beside the obstacle.
        Assert.Equal(walkable, _scene.Navigation.Mesh.SamplePosition(new Vector3(x, 0f, z), 0.05f, out _));
        Assert.Equal(0, _scene.Navigation.Mesh.SkippedTriangleCount);
    }

    [Theory]
    [InlineData("cylinder", 0.3f)]
    [InlineData("plane", 0f)]
    [InlineData("turned quad", 0.25f)]
    public void Walkable_round_and_flat_colliders_give_surfaces_at_their_tops(string kind, float top)
    {
        _scene.Load(engine =>
        {
            var gameObject = new GameObject(engine, kind);
            Collider collider;
            switch (kind)
            {
                case "cylinder":
                    var cylinder = gameObject.AddComponent<CylinderCollider>();
                    cylinder.Radius = 2f;
                    // Centred on the origin, so the top is at half the height, 0.3.
                    cylinder.Height = 0.6f;
                    collider = cylinder;
                    break;
                case "plane":
                    collider = gameObject.AddComponent<MeshCollider>();
                    ((MeshCollider)collider).Mesh = "Plane";
                    gameObject.Transform.LocalScale = new Vector3(0.4f, 1f, 0.4f);
                    break;
                default:
                    // A quad faces −z; turned to face up it is a 3 m square at its pivot's height.
                    collider = gameObject.AddComponent<MeshCollider>();
                    ((MeshCollider)collider).Mesh = "Quad";
                    gameObject.Transform.Position = new Vector3(0f, 0.25f, 0f);
                    gameObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                    gameObject.Transform.LocalScale = new Vector3(3f, 3f, 1f);
                    break;
            }
            collider.Walkable = true;
            return collider;
        });

        // Starts 0.5 m above the expected top with a reach of 0.6 m, so it can find the surface
        // without starting on it; the height is then checked more strictly.
        Assert.True(_scene.Navigation.Mesh.SamplePosition(new Vector3(0.5f, top + 0.5f, 0.5f), 0.6f, out var hit));
        Assert.Equal(top, hit.Position.Y, 0.05f);
        Assert.Equal(0, _scene.Navigation.Mesh.SkippedTriangleCount);
        // The search reaches in to x = 2.1, still beyond the cylinder's edge at 2 and the turned
        // quad's at 1.5, so no surface may stretch that far.
        Assert.False(_scene.Navigation.Mesh.SamplePosition(new Vector3(2.6f, top, 0f), 0.5f, out _));
    }

    [Fact]
    public void The_mesh_keeps_the_largest_agent_s_radius_from_edges()
    {
        var agent = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            return Agent(engine, new Vector3(5f, 0f, 5f));
        });
        var builds = _scene.Navigation.BuildCount;

        // Changed after loading, so the mesh already built no longer fits. As the only agent in
        // the scene it has the largest radius.
        agent.Radius = 0.45f;
        _scene.Host.Step();

        Assert.Equal(builds + 1, _scene.Navigation.BuildCount);
        Assert.Equal(0.45f, _scene.Navigation.Mesh.Settings.AgentRadius);
        // Asks at the floor's very edge with a reach of 1 m. The nearest point on the mesh is one
        // agent radius further in, so x should be about 0.45; the tolerance leaves room for the
        // grid.
        Assert.True(_scene.Navigation.Mesh.SamplePosition(new Vector3(0f, 0f, 5f), 1f, out var hit));
        Assert.Equal(0.45f, hit.Position.X, 0.06f);
        // More frames with the radius unchanged must not build again.
        _scene.Host.Step(10);
        Assert.Equal(builds + 1, _scene.Navigation.BuildCount);
    }

    [Fact]
    public void An_obstacle_that_never_rests_is_carved_where_it_is_when_something_else_rebuilds_the_mesh()
    {
        var (cart, gate) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 20f, 6f);
            return (Box(engine, "Cart", new Vector3(1f, 0f, 2f), new Vector3(3f, 2f, 4f)), Box(engine, "Gate", new Vector3(18f, 0f, 0f), new Vector3(19f, 2f, 6f)));
        });
        var navigation = _scene.Navigation;
        var builds = navigation.BuildCount;
        var start = new Vector3(2f, 0f, 3f);

        // A patrol at 4 m/s along x that never stops: it alone rebuilds nothing.
        for (var frame = 0; frame < 120; frame++)
        {
            // Scaled by the frame time, so the cart keeps 4 m/s whatever the host's step. It moves
            // in each frame and so never comes to rest.
            cart.Transform.Position += new Vector3(4f * _scene.Host.FrameTime, 0f, 0f);
            _scene.Host.Step();
        }
        Assert.Equal(builds, navigation.BuildCount);
        // The unrelated change: a collider switched off is due for a rebuild at once. No frame is
        // stepped after it, so reading the mesh below has to do the work.
        gate.Enabled = false;

        var now = new Vector3(cart.Transform.Position.X, 0f, 3f);
        // The cart's first place must be open again and its present one cut out, which shows that
        // the build used its current position. The count then proves that both reads shared one
        // build.
        Assert.True(navigation.Mesh.SamplePosition(start, 0.1f, out _));
        Assert.False(navigation.Mesh.SamplePosition(now, 0.1f, out _));
        Assert.Equal(builds + 1, navigation.BuildCount);
    }

    [Fact]
    public void A_crate_dropped_on_the_floor_becomes_an_obstacle_once_it_has_settled_and_then_rebuilds_nothing()
    {
        _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            var crate = Box(engine, "Crate", new Vector3(4.5f, 1.5f, 4.5f), new Vector3(5.5f, 2.5f, 5.5f));
            crate.GameObject.AddComponent<Rigidbody>();
            return crate;
        });
        var navigation = _scene.Navigation;
        var builds = navigation.BuildCount;

        // The crate starts 1.5 m up. With gravity near 9.8 m/s² it has fallen only about 0.44 m by
        // now, so it is still in the air and nothing is built.
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(builds, navigation.BuildCount);
        _scene.Host.StepSeconds(2.5f);
        var settled = navigation.BuildCount;
        _scene.Host.StepSeconds(2f);

        // The exact number depends on how the physics brings the crate to rest, so one to three
        // builds are accepted. The two further seconds must add none, or a resting body would keep
        // triggering builds.
        Assert.InRange(settled, builds + 1, builds + 3);
        Assert.Equal(settled, navigation.BuildCount);
        Assert.False(navigation.Mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, out _));
    }

    [Fact]
    public void A_moved_link_end_rebuilds_after_it_has_come_to_rest_and_a_link_without_an_end_is_left_out_with_a_warning()
    {
        var (agent, link, end) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            Floor(engine, 6f, 0f, 10f, 4f, name: "Island");
            var start = new GameObject(engine, "Start");
            start.Transform.Position = new Vector3(3.8f, 0f, 2f);
            var end = new GameObject(engine, "End");
            // Beyond both floors, the second of which ends at x = 10, so the link joins nothing at
            // first.
            end.Transform.Position = new Vector3(20f, 0f, 2f);
            var link = new GameObject(engine, "Link").AddComponent<OffMeshLink>();
            link.Start = start.Transform;
            link.End = end.Transform;
            return (Agent(engine, new Vector3(1f, 0f, 2f)), link, end);
        });
        var navigation = _scene.Navigation;
        var path = new NavPath();
        agent.CalculatePath(FarSide, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var builds = navigation.BuildCount;

        // Now 0.2 m inside the island's edge. A moved link end waits for the same rest delay as a
        // moved block: nothing after 0.2 s, built in after 0.3 s.
        end.Transform.Position = new Vector3(6.2f, 0f, 2f);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(builds, navigation.BuildCount);
        _scene.Host.StepSeconds(0.1f);
        agent.CalculatePath(FarSide, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Removing the end is not a move and has no delay: the next path query, without a frame
        // between, already finds the link gone.
        link.End = null;
        agent.CalculatePath(FarSide, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Contains(_scene.Warnings, w => w.Contains("OffMeshLink on 'Link' needs a Start and an End", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_that_cannot_be_built_with_are_refused_by_name()
    {
        var navigation = _scene.Navigation;

        // The assignment itself has to throw, not a later build. Assert.Throws accepts only this
        // exact exception type, not one derived from it.
        var error = Assert.Throws<ArgumentException>(() => navigation.Settings = new NavMeshBuildSettings { MaxSlope = 95f });
        Assert.Contains("MaxSlope", error.Message, StringComparison.Ordinal);
        // NaN makes each ordered comparison false, so a bare check for negative values would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => navigation.RestDelay = float.NaN);
    }
}
