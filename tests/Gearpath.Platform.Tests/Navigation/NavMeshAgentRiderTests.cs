using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using static Gearpath.Platform.Tests.Navigation.AgentScene;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>An agent standing on a collider that moves: it rides along, and walks off on the mesh rebuilt where the collider stopped.</summary>
public sealed class NavMeshAgentRiderTests
{
    private const int MoveFrames = 60;

    private readonly AgentScene _scene = new();

    /// <summary>A carrier, where the agent walks onto it, how it moves, and a point off it that it then reaches.</summary>
    public sealed record Ride(string Name, Func<Engine, Collider> Build, Vector3 OnCarrier, Vector3 Shift, float TurnDegrees, Vector3 OffCarrier)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Ride, bool> Rides
    {
        get
        {
            var data = new TheoryData<Ride, bool>();
            foreach (var ride in Carriers())
            {
                data.Add(ride, false);
                data.Add(ride, true);
            }
            return data;
        }
    }

    private static IEnumerable<Ride> Carriers() =>
    [
        // Level with the lower floor, it rises 2 m to meet the upper one.
        new Ride(
            "a lift that rises 2 m",
            engine =>
            {
                Floor(engine, 0f, 0f, 6f, 4f);
                Floor(engine, 8f, 0f, 14f, 4f, top: 2f, name: "Upper floor");
                return Floor(engine, 6f, 1f, 8f, 3f, name: "Lift");
            },
            new Vector3(7f, 0f, 2f), new Vector3(0f, 2f, 0f), 0f, new Vector3(12f, 2f, 2f)),
        // It leaves the first floor and slides across the gap to the second.
        new Ride(
            "a platform that slides",
            engine =>
            {
                Floor(engine, 0f, 0f, 4f, 4f);
                Floor(engine, 9f, 0f, 14f, 4f, name: "Far floor");
                return Floor(engine, 4f, 1f, 6f, 3f, name: "Slider");
            },
            new Vector3(5f, 0f, 2f), new Vector3(3f, 0f, 0f), 0f, new Vector3(12f, 0f, 2f)),
        // A step above the floor, a quarter turn takes the agent from its east side to its south side.
        new Ride(
            "a disc that turns",
            engine =>
            {
                Floor(engine, 0f, 0f, 10f, 10f);
                var disc = new GameObject(engine, "Disc");
                disc.Transform.Position = new Vector3(5f, 0.15f, 5f);
                var cylinder = disc.AddComponent<CylinderCollider>();
                cylinder.Radius = 2f;
                cylinder.Height = 0.3f;
                cylinder.Walkable = true;
                return cylinder;
            },
            new Vector3(6.2f, 0.3f, 5f), Vector3.Zero, 90f, new Vector3(5f, 0f, 1f)),
    ];

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_rider_goes_with_its_carrier_stays_on_it_at_rest_and_walks_off_on_the_new_mesh(Ride ride, bool parented)
    {
        var (agent, carrier) = _scene.Load(engine => (Agent(engine, new Vector3(1f, 0f, 2f)), ride.Build(engine)));
        Assert.True(agent.SetDestination(ride.OnCarrier));
        _scene.RunUntil(() => agent.Velocity == Vector3.Zero && Flat(agent.Transform.Position, ride.OnCarrier) < 0.02f, 6f, "the agent walks onto the carrier");
        if (parented)
        {
            // As the game's contact rules do with lifts and movable blocks.
            agent.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        }

        var pivot = carrier.Transform.Position;
        var rotation = carrier.Transform.Rotation;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ride.TurnDegrees * MathF.PI / 180f);
        Vector3 Carried(Vector3 p, float share) =>
            pivot + ride.Shift * share + Vector3.Transform(p - pivot, Quaternion.Slerp(Quaternion.Identity, turn, share));
        var standing = agent.Transform.Position;
        for (var frame = 1; frame <= MoveFrames; frame++)
        {
            var share = frame / (float)MoveFrames;
            carrier.Transform.Position = pivot + ride.Shift * share;
            carrier.Transform.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, share) * rotation;
            _scene.Host.Step();
            Assert.Equal(Carried(standing, share), agent.Transform.Position, new Vector3Comparer(0.01f));
        }
        var builds = _scene.Navigation.BuildCount;
        _scene.Host.StepSeconds(1.5f);

        Assert.True(_scene.Navigation.BuildCount > builds, "the mesh is rebuilt where the carrier came to rest");
        Assert.Equal(Carried(standing, 1f), agent.Transform.Position, new Vector3Comparer(0.01f));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        if (parented)
        {
            agent.Transform.SetParent(null, worldPositionStays: true);
        }
        Assert.True(agent.SetDestination(ride.OffCarrier));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        _scene.RunUntil(() => Vector3.Distance(agent.Transform.Position, ride.OffCarrier) < 0.02f, 8f, "the agent walks off the carrier");
    }

    [Fact]
    public void A_path_on_the_carrier_moves_with_it_and_a_path_off_it_is_dropped()
    {
        var (agent, slider, crate) = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 4f, 4f);
            var slider = Floor(engine, 4f, 0f, 8f, 4f, name: "Slider");
            var crate = Box(engine, "Crate", new Vector3(1f, 0f, 1f), new Vector3(2f, 1f, 2f));
            crate.GameObject.SetActive(false);
            return (Agent(engine, new Vector3(4.5f, 0f, 1f)), slider, crate);
        });
        _scene.Host.Step();

        // Walking across the slider to a point on it while it slides 2 m along z; halfway, a crate switched on
        // elsewhere rebuilds the mesh with the slider where it is then.
        Assert.True(agent.SetDestination(new Vector3(7f, 0f, 1f)));
        var builds = _scene.Navigation.BuildCount;
        for (var frame = 1; frame <= MoveFrames; frame++)
        {
            slider.Transform.Position += new Vector3(0f, 0f, 2f / MoveFrames);
            crate.GameObject.SetActive(frame >= MoveFrames / 2);
            _scene.Host.Step();
        }
        Assert.True(_scene.Navigation.BuildCount > builds, "the crate rebuilds the mesh during the ride");
        _scene.RunUntil(() => agent.Velocity == Vector3.Zero, 4f, "the agent arrives");
        Assert.Equal(new Vector3(7f, 0f, 3f), agent.Transform.Position, new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(7f, 0f, 3f), agent.Destination, new Vector3Comparer(1e-3f));

        // Heading off the slider onto the floor as it slides back: the agent stops and stays on it.
        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 3f)));
        _scene.Host.StepSeconds(0.3f);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        var before = agent.Transform.Position;
        slider.Transform.Position += new Vector3(0f, 0f, -0.05f);
        _scene.Host.Step();

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(before + new Vector3(0f, 0f, -0.05f), agent.Transform.Position, new Vector3Comparer(1e-3f));
    }
}
