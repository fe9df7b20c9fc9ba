using System.Numerics;
using Gearpath.Platform.Navigation;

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

    public static NavMeshSource[] Sources { get; } = CreateSources();

    public static OffMeshLinkData[] Links { get; } = CreateLinks();

    public static Vector3 Start => new(0.5f, 0f, 0.5f);

    public static Vector3 Goal => new((Columns - 1) * Pitch + Size - 0.5f, Height(Columns - 1, Rows - 1), (Rows - 1) * Pitch + Size - 0.5f);

    private static float Height(int column, int row) => (column + row) % 3 * 0.25f;

    private static NavMeshSource[] CreateSources()
    {
        var sources = new List<NavMeshSource>();
        void Add(Vector3 min, Vector3 max, bool walkable) =>
            sources.Add(new NavMeshSource(NavMeshShapes.Box(min, max), walkable, sources.Count));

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
        return [.. sources];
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

/// <summary>A full build of the level's mesh, as after a walkable block has come to rest.</summary>
public sealed class NavigationRebuildBenchmark : IBenchmark
{
    private readonly NavMeshBuildSettings _settings = new();

    public string Name => "nav.rebuild";

    public string Target => "≤ 1 ms";

    public double? TargetMicroseconds => 1000;

    public void Setup()
    {
    }

    public void Run() => NavMeshBuilder.Build(NavigationLevel.Sources, NavigationLevel.Links, _settings);
}
