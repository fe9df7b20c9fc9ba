/*
 * Exercises an agent at the moments when ordinary walking is broken off: switching, destruction,
 * being carried, warping and links. Tests build their objects inside AgentScene.Load, act on the
 * agent, step the headless host and then compare transforms and path state. WalkingAgent supplies
 * an agent caught in mid-walk, and LinkedFloors one that can reach its goal only over a link.
 * Switching on takes effect in the next frame, so those tests step once before asserting, while
 * Warp, CalculatePath and CompleteOffMeshLink are checked straight after the call.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using static Gearpath.Platform.Tests.Navigation.AgentScene;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>An agent switched off and on, destroyed, carried by a moving parent, and crossing off-mesh links.</summary>
public sealed class NavMeshAgentLifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene, agent or logged
    /// warning carries over between cases.
    /// </summary>
    private readonly AgentScene _scene = new();

    /// <summary>
    /// Returns an agent that is certainly under way. The route is about 11.3 m long, and half a
    /// second at 8 m/s² up to 3.5 m/s covers only about 1 m, so a path and a velocity are left for
    /// the caller to interrupt.
    /// </summary>
    private NavMeshAgent WalkingAgent()
    {
        var agent = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            return Agent(engine, new Vector3(1f, 0f, 1f));
        });
        agent.SetDestination(new Vector3(9f, 0f, 9f));
        _scene.Host.StepSeconds(0.5f);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        return agent;
    }

    public static TheoryData<string> SwitchOffs => new() { "component", "object" };

    /// <summary>
    /// Goes both ways in spite of its name: with on set it switches the same thing back on, so a
    /// case undoes exactly what it did.
    /// </summary>
    private static void SwitchOff(NavMeshAgent agent, string how, bool on = false)
    {
        if (how == "component")
        {
            agent.Enabled = on;
        }
        else
        {
            agent.GameObject.SetActive(on);
        }
    }

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switched_off_the_agent_leaves_its_object_alone_and_switched_on_it_snaps_onto_the_mesh(string how)
    {
        var agent = WalkingAgent();

        SwitchOff(agent, how);
        // Off the floor's edge at x = 0 and 1.2 m above it, so an agent that still acted would
        // have to move the object. Switching on must then pull it 0.9 m inward and down to y = 0.
        var placed = new Vector3(-0.6f, 1.2f, 4f);
        agent.Transform.Position = placed;
        agent.Transform.Rotation = Quaternion.Identity;
        _scene.Host.Step(30);
        Assert.Equal(placed, agent.Transform.Position);
        Assert.False(agent.HasPath);

        SwitchOff(agent, how, on: true);
        _scene.Host.Step();

        // The nearest point of the mesh, which keeps the agent's radius from the floor's edge.
        Assert.Equal(new Vector3(0.3f, 0f, 4f), agent.Transform.Position, new Vector3Comparer(0.06f));
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void A_destroyed_agent_leaves_its_object_alone()
    {
        var agent = WalkingAgent();
        var gameObject = agent.GameObject;

        Component.Destroy(agent);
        _scene.Host.Step();
        // Read only after one frame, so a move in the frame of the destroy call is not judged; the
        // 30 frames after it must leave the object exactly in place.
        var position = gameObject.Transform.Position;
        _scene.Host.Step(30);

        Assert.Equal(position, gameObject.Transform.Position);
        Assert.Null(gameObject.GetComponent<NavMeshAgent>());
    }

    /// <summary>
    /// The lift is a bare object without a collider, so the agent can follow it only through the
    /// transform hierarchy, not by standing on something that moves.
    /// </summary>
    [Fact]
    public void An_agent_on_a_moving_parent_goes_with_it_and_walks_on_from_where_it_was_taken()
    {
        var (agent, platform) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            var platform = new GameObject(engine, "Lift");
            platform.Transform.Position = new Vector3(2f, 0f, 2f);
            var agent = Agent(engine, new Vector3(2f, 0f, 2f));
            agent.Transform.SetParent(platform.Transform, worldPositionStays: true);
            return (agent, platform);
        });
        _scene.Host.Step();

        for (var frame = 1; frame <= 60; frame++)
        {
            // Slides 3 m along x in 60 frames while bobbing up to 0.1 m. The agent must keep to
            // the parent even when that lifts it off the floor's height or sinks it below.
            platform.Transform.Position = new Vector3(2f + frame * 0.05f, 0.1f * MathF.Sin(frame * 0.2f), 2f);
            _scene.Host.Step();
            Assert.Equal(platform.Transform.Position, agent.Transform.Position, new Vector3Comparer(1e-4f));
        }

        var path = new NavPath();
        agent.CalculatePath(new Vector3(5f, 0f, 8f), path);
        // The last frame leaves the object at x = 5 and y = 0.1 * sin(12), about -0.05. The
        // tolerance of 0.15 takes in that height, yet rules out a path starting at the old x = 2.
        Assert.Equal(new Vector3(5f, 0f, 2f), path.Corners[0], new Vector3Comparer(0.15f));
        agent.SetDestination(new Vector3(5f, 0f, 8f));
        _scene.RunUntil(() => Flat(agent.Transform.Position, new Vector3(5f, 0f, 8f)) < 0.01f, 5f, "the agent walks on from where it was taken");
    }

    [Fact]
    public void Switched_on_as_the_platform_it_rode_stops_the_agent_lands_on_the_platform_where_it_is_now()
    {
        var (agent, lift) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            var lift = Floor(engine, 3f, 1f, 5f, 3f, top: 0.3f, name: "Lift");
            var agent = Agent(engine, new Vector3(4f, 0.3f, 2f));
            agent.Transform.SetParent(lift.Transform, worldPositionStays: true);
            return (agent, lift);
        });
        agent.Enabled = false;

        var start = lift.Transform.Position;
        for (var frame = 1; frame <= 30; frame++)
        {
            // Ends 3 m along x and 0.5 m up, which takes the agent from (4, 0.3, 2) to (7, 0.8,
            // 2). By then the lift spans x from 6 to 8, clear of the floor that ends at 4.
            lift.Transform.Position = start + new Vector3(frame * 0.1f, 0.5f * frame / 30f, 0f);
            _scene.Host.Step();
        }
        // Switched on with no frame at rest in between, so the landing cannot rely on the lift
        // having stood still for a while.
        agent.Enabled = true;
        _scene.Host.Step();

        Assert.Equal(new Vector3(7f, 0.8f, 2f), agent.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.True(agent.IsOnNavMesh);
    }

    /// <summary>Two floors 2 m apart, joined only by a one-way link from the first to the second.</summary>
    private (NavMeshAgent Agent, OffMeshLink Link) LinkedFloors()
    {
        return _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            Floor(engine, 6f, 0f, 10f, 4f, top: -0.5f, name: "Lower");
            var start = new GameObject(engine, "Jump start");
            // Both link ends lie 0.1 m outside the walkable mesh, which stops 0.3 m short of the
            // floor edges: at 3.7 against 3.9 here, and at 6.3 against 6.2 on the lower floor.
            start.Transform.Position = new Vector3(3.9f, 0f, 2f);
            var end = new GameObject(engine, "Jump end");
            end.Transform.Position = new Vector3(6.2f, -0.5f, 2f);
            var link = new GameObject(engine, "Jump").AddComponent<OffMeshLink>();
            link.Start = start.Transform;
            link.End = end.Transform;
            link.Bidirectional = false;
            var agent = Agent(engine, new Vector3(1f, 0f, 1f));
            // Holds the object 1 m above the mesh point it stands on, so tests must tell mesh
            // heights from object heights.
            agent.BaseOffset = 1f;
            return (agent, link);
        });
    }

    [Fact]
    public void At_a_link_the_agent_waits_until_the_crossing_is_completed_then_walks_on_from_the_landing()
    {
        var (agent, _) = LinkedFloors();
        var goal = new Vector3(9f, -0.5f, 3f);

        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        _scene.RunUntil(() => agent.IsOnOffMeshLink, 5f, "the agent reaches the link");

        Assert.Equal(new Vector3(3.9f, 0f, 2f), agent.CurrentOffMeshLinkStartPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(6.2f, -0.5f, 2f), agent.CurrentOffMeshLinkEndPosition, new Vector3Comparer(1e-4f));
        // Standing at the take-off, on the mesh (which keeps the agent's radius from the edge), one base offset up.
        Assert.Equal(new Vector3(3.7f, 1f, 2f), agent.Transform.Position, new Vector3Comparer(0.06f));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        var waiting = agent.Transform.Position;
        _scene.Host.Step(30);
        Assert.Equal(waiting, agent.Transform.Position);

        // The game carries the object across, as a jump would.
        var landing = agent.CurrentOffMeshLinkEndPosition + Vector3.UnitY * agent.BaseOffset;
        for (var i = 1; i <= 20; i++)
        {
            agent.Transform.Position = Vector3.Lerp(waiting, landing, i / 20f);
            _scene.Host.Step();
            // Even at the landing point, in the last round, the crossing stays open; only
            // CompleteOffMeshLink ends it.
            Assert.True(agent.IsOnOffMeshLink);
        }
        agent.CompleteOffMeshLink();

        Assert.False(agent.IsOnOffMeshLink);
        Assert.Equal(landing, agent.Transform.Position, new Vector3Comparer(1e-4f));
        _scene.RunUntil(() => Flat(agent.Transform.Position, goal) < 0.01f, 5f, "the agent walks on to its destination");
        Assert.Equal(0.5f, agent.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void An_agent_standing_at_a_take_off_starts_the_crossing_at_once()
    {
        var (agent, _) = LinkedFloors();
        // Warp takes a point at mesh height and adds the base offset itself, hence y = 1 in the
        // assertion below.
        agent.Warp(new Vector3(3.7f, 0f, 2f));

        agent.SetDestination(new Vector3(9f, -0.5f, 3f));
        _scene.Host.Step();

        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(new Vector3(3.7f, 1f, 2f), agent.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void With_auto_traverse_the_agent_crosses_links_by_itself()
    {
        var (agent, _) = LinkedFloors();
        agent.AutoTraverseOffMeshLink = true;
        var sawLink = false;

        agent.SetDestination(new Vector3(9f, -0.5f, 3f));
        _scene.RunUntil(() =>
        {
            // Gathered before each frame, because the crossing is over again by the time the agent
            // reaches its destination.
            sawLink |= agent.IsOnOffMeshLink;
            return Flat(agent.Transform.Position, new Vector3(9f, -0.5f, 3f)) < 0.01f;
        }, 8f, "the agent reaches its destination");

        Assert.True(sawLink);
        Assert.False(agent.IsOnOffMeshLink);
    }

    [Fact]
    public void A_one_way_link_is_not_taken_backwards_and_a_switched_off_link_is_not_taken_at_all()
    {
        var (agent, link) = LinkedFloors();
        var path = new NavPath();

        agent.CalculatePath(new Vector3(9f, -0.5f, 3f), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(1, path.Links.Length);

        // The same path object serves all three queries, so its status has to be read before the
        // next call overwrites it.
        agent.Warp(new Vector3(8f, -0.5f, 2f));
        agent.CalculatePath(new Vector3(1f, 0f, 1f), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        agent.Warp(new Vector3(1f, 0f, 1f));
        // No frame is stepped before the next query, so the switched-off link must be left out at
        // once.
        link.Enabled = false;
        agent.CalculatePath(new Vector3(9f, -0.5f, 3f), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_mesh_point_without_a_path_or_refuses_far_from_the_mesh()
    {
        var agent = WalkingAgent();

        // This point is 0.2 m past the mesh edge at z = 9.7 and 0.5 m above it, close enough to be
        // snapped.
        Assert.True(agent.Warp(new Vector3(5f, 0.5f, 9.9f)));
        Assert.Equal(new Vector3(5f, 0f, 9.7f), agent.Transform.Position, new Vector3Comparer(0.06f));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        Assert.False(agent.Warp(new Vector3(50f, 0f, 50f)));
        Assert.False(agent.Warp(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(new Vector3(5f, 0f, 9.7f), agent.Transform.Position, new Vector3Comparer(0.06f));
        // One warning for the far point and one for the NaN point; the successful warp adds none.
        Assert.Equal(2, _scene.Warnings.Count(w => w.Contains("warp", StringComparison.Ordinal)));
    }
}
