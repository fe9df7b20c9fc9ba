using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;

namespace Gearpath.Bench;

/// <summary>
/// A level of 20 walkable platforms (2 m square, in 5 rows of 4 with half-metre gaps, at three heights a step
/// apart), the gaps closed by bridge blocks or crossed by off-mesh links, with crates and walls standing on some.
/// </summary>
internal static class NavigationLevel
{
    private const float Size = 2f;
    private const float Pitch = 2.5f;
    private const int Rows = 5;
    private const int Columns = 4;

    /// <summary>The level's solids as boxes between two corners; walkable ones give the surfaces.</summary>
    public static (Vector3 Min, Vector3 Max, bool Walkable)[] Boxes { get; } = CreateBoxes();

    public static NavMeshSource[] Sources { get; } = [.. Boxes.Select((box, i) => new NavMeshSource(NavMeshShapes.Box(box.Min, box.Max), box.Walkable, i))];

    public static OffMeshLinkData[] Links { get; } = CreateLinks();

    public static Vector3 Start => new(0.5f, 0f, 0.5f);

    public static Vector3 Goal => new((Columns - 1) * Pitch + Size - 0.5f, Height(Columns - 1, Rows - 1), (Rows - 1) * Pitch + Size - 0.5f);

    private static float Height(int column, int row) => (column + row) % 3 * 0.25f;

    private static (Vector3, Vector3, bool)[] CreateBoxes()
    {
        var boxes = new List<(Vector3, Vector3, bool)>();
        void Add(Vector3 min, Vector3 max, bool walkable) => boxes.Add((min, max, walkable));

        const float half = Size / 2f;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var x = column * Pitch;
                var z = row * Pitch;
                var top = Height(column, row);
                Add(new Vector3(x, top - 1f, z), new Vector3(x + Size, top, z + Size), walkable: true);
                // Bridges along +x on even rows and along +z in the first column: a block spanning the gap,
                // resting 0.2 m onto each platform, its top a little below the higher of the two.
                if (column < Columns - 1 && row % 2 == 0)
                {
                    var bridgeTop = MathF.Max(top, Height(column + 1, row)) - 0.1f;
                    Add(new Vector3(x + Size - 0.2f, bridgeTop - 0.5f, z + half - 0.5f), new Vector3(x + Pitch + 0.2f, bridgeTop, z + half + 0.5f), walkable: true);
                }
                if (column == 0 && row < Rows - 1)
                {
                    var bridgeTop = MathF.Max(top, Height(column, row + 1)) - 0.1f;
                    Add(new Vector3(x + half - 0.5f, bridgeTop - 0.5f, z + Size - 0.2f), new Vector3(x + half + 0.5f, bridgeTop, z + Pitch + 0.2f), walkable: true);
                }
                // A crate on every third platform, a wall across half of each platform in the last column.
                if ((row * Columns + column) % 3 == 1)
                {
                    Add(new Vector3(x + half - 0.3f, top, z + half - 0.3f), new Vector3(x + half + 0.3f, top + 0.6f, z + half + 0.3f), walkable: false);
                }
                if (column == Columns - 1)
                {
                    Add(new Vector3(x + half - 0.1f, top, z), new Vector3(x + half + 0.1f, top + 2f, z + half), walkable: false);
                }
            }
        }
        return [.. boxes];
    }

    private static OffMeshLinkData[] CreateLinks()
    {
        var links = new List<OffMeshLinkData>();
        // Jumps along +z between the rows in the last three columns, both ways from even rows.
        for (var row = 0; row < Rows - 1; row++)
        {
            for (var column = 1; column < Columns; column++)
            {
                var x = column * Pitch + Size / 2f + 0.5f;
                var from = new Vector3(x, Height(column, row), row * Pitch + Size - 0.3f);
                var to = new Vector3(x, Height(column, row + 1), (row + 1) * Pitch + 0.3f);
                links.Add(new OffMeshLinkData(from, to, Bidirectional: row % 2 == 0, links.Count));
            }
        }
        return [.. links];
    }
}

/// <summary>A path query across the whole level, reusing one path object.</summary>
public sealed class NavigationPathBenchmark : IBenchmark
{
    private readonly NavPath _path = new();
    private NavMesh? _mesh;

    public string Name => "nav.path";

    public string Target => "≤ 20 µs";

    public double? TargetMicroseconds => 20;

    public void Setup()
    {
        _mesh = NavMeshBuilder.Build(NavigationLevel.Sources, NavigationLevel.Links, new NavMeshBuildSettings());
        if (_mesh.CalculatePath(NavigationLevel.Start, NavigationLevel.Goal, _path) != NavPathStatus.Complete)
        {
            throw new InvalidOperationException($"The level's path is {_path.Status}; the benchmark needs it complete.");
        }
    }

    public void Run() => _mesh!.CalculatePath(NavigationLevel.Start, NavigationLevel.Goal, _path);
}

/// <summary>
/// A full build of the level's mesh, as after a walkable block has come to rest: into the mesh and scratch lists
/// of the previous build, as the navigation system rebuilds.
/// </summary>
public sealed class NavigationRebuildBenchmark : IBenchmark
{
    private readonly NavMeshBuildSettings _settings = new();
    private readonly NavBuildScratch _scratch = new();
    private NavMesh? _mesh;

    public string Name => "nav.rebuild";

    public string Target => "≤ 1 ms";

    public double? TargetMicroseconds => 1000;

    public void Setup() => _mesh = NavMeshBuilder.Build(NavigationLevel.Sources, NavigationLevel.Links, _settings);

    public void Run() => NavMeshBuilder.Rebuild(_mesh!, _scratch, NavigationLevel.Sources, NavigationLevel.Links, _settings);
}

/// <summary>
/// One frame of the navigation system in the level built as a scene (box colliders, link components) with one
/// agent walking from corner to far corner, crossing links as the game does (the object put at the landing, the
/// crossing completed). The links are one-way, so at the goal the agent is put back at the start for the next
/// trip. Mostly steering; once a trip a warp, a new destination and its path query.
/// </summary>
public sealed class NavigationAgentsBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;

    // Several trips across the level, so that the steering code has settled before the timing starts.
    private const int WarmUpFrames = 5000;

    private NavigationSystem? _navigation;
    private NavMeshAgent? _agent;

    public string Name => "nav.agents";

    public string Target => "≤ 50 µs (10% of the 0.5 ms frame)";

    public double? TargetMicroseconds => 50;

    public void Setup()
    {
        var host = new HeadlessHost { FrameTime = FrameTime };
        _navigation = NavigationSystem.Of(host.Engine);
        host.Load("navigation bench", engine => _agent = Build(engine));
        if (!_agent!.SetDestination(NavigationLevel.Goal) || _agent.PathStatus != NavPathStatus.Complete)
        {
            throw new InvalidOperationException($"The agent's path across the level is {_agent.PathStatus}; the benchmark needs it complete.");
        }
        var builds = _navigation.BuildCount;
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            Run();
        }
        if (_navigation.BuildCount != builds)
        {
            throw new InvalidOperationException("The still level's mesh was rebuilt while the agent walked.");
        }
    }

    public void Run()
    {
        var agent = _agent!;
        _navigation!.Advance(FrameTime);
        if (agent.IsOnOffMeshLink)
        {
            agent.Transform.Position = agent.CurrentOffMeshLinkEndPosition + Vector3.UnitY * agent.BaseOffset;
            agent.CompleteOffMeshLink();
        }
        else if (agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.05f)
        {
            agent.Warp(NavigationLevel.Start);
            agent.SetDestination(NavigationLevel.Goal);
        }
    }

    private static NavMeshAgent Build(Engine engine)
    {
        foreach (var (min, max, walkable) in NavigationLevel.Boxes)
        {
            var block = new GameObject(engine, walkable ? "Platform" : "Obstacle");
            block.Transform.Position = (min + max) * 0.5f;
            var box = block.AddComponent<BoxCollider>();
            box.Size = max - min;
            box.Walkable = walkable;
        }
        foreach (var data in NavigationLevel.Links)
        {
            var start = new GameObject(engine, "Jump start");
            start.Transform.Position = data.Start;
            var end = new GameObject(engine, "Jump end");
            end.Transform.Position = data.End;
            var link = new GameObject(engine, "Jump").AddComponent<OffMeshLink>();
            link.Start = start.Transform;
            link.End = end.Transform;
            link.Bidirectional = data.Bidirectional;
        }
        var hero = new GameObject(engine, "Hero");
        hero.Transform.Position = NavigationLevel.Start + Vector3.UnitY;
        var body = hero.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        var agent = hero.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        agent.BaseOffset = 1f;
        agent.Speed = 5f;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 25f;
        return agent;
    }
}

/// <summary>Path queries between seeded random points of the obstacle floor, a different pair each iteration.</summary>
public sealed class ObstacleFloorPathBenchmark : IBenchmark
{
    private const int PairCount = 512;

    private readonly NavPath _path = new();
    private readonly List<(Vector3 Start, Vector3 Goal)> _pairs = [];
    private NavMesh? _mesh;
    private int _next;

    public string Name => "nav.floor.path";

    public string Target => "≤ 20 µs, 0 B";

    public double? TargetMicroseconds => 20;

    public void Setup()
    {
        _mesh = NavMeshBuilder.Build(ObstacleFloor.Sources, [], new NavMeshBuildSettings());
        var random = new Random(11);
        while (_pairs.Count < PairCount)
        {
            if (TryPoint(random, out var start) && TryPoint(random, out var goal))
            {
                _pairs.Add((start, goal));
            }
        }
    }

    public void Run()
    {
        var (start, goal) = _pairs[_next];
        _next = (_next + 1) % _pairs.Count;
        _mesh!.CalculatePath(start, goal, _path);
    }

    private bool TryPoint(Random random, out Vector3 point)
    {
        var probe = new Vector3((float)random.NextDouble() * ObstacleFloor.Size, 2.5f, (float)random.NextDouble() * ObstacleFloor.Size);
        var found = _mesh!.SamplePosition(probe, 3f, out var hit);
        point = hit.Position;
        return found;
    }
}

/// <summary>A full build of the obstacle floor's mesh, into the previous build's mesh and scratch lists as the navigation system rebuilds.</summary>
public sealed class ObstacleFloorRebuildBenchmark : IBenchmark
{
    private readonly NavMeshBuildSettings _settings = new();
    private readonly NavBuildScratch _scratch = new();
    private NavMesh? _mesh;

    public string Name => "nav.floor.rebuild";

    public string Target => "≤ 1 ms";

    public double? TargetMicroseconds => 1000;

    public void Setup() => _mesh = NavMeshBuilder.Build(ObstacleFloor.Sources, [], _settings);

    public void Run() => NavMeshBuilder.Rebuild(_mesh!, _scratch, ObstacleFloor.Sources, [], _settings);
}
