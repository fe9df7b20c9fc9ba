using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// A navigation mesh: rectangular polygons on the walkable surfaces, shrunk by the agent radius, joined by portals
/// and off-mesh links. A mesh made by <see cref="NavMeshBuilder.Build"/> never changes; the navigation system's own
/// mesh is rebuilt in place, into the storage it already has, so that a rebuild in play allocates nothing once the
/// storage has grown to the scene. Queries run on the game thread: they share the mesh's search buffers and
/// allocate nothing once those have grown.
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far across a path query looks for the mesh around its start and goal, in metres.</summary>
    public const float QueryHorizontalExtent = 2f;

    /// <summary>How far below its start and goal a path query looks for the mesh, in metres.</summary>
    public const float QueryExtentBelow = 2f;

    /// <summary>How far above its start and goal a path query looks for the mesh, in metres.</summary>
    public const float QueryExtentAbove = 1f;

    private readonly List<OffMeshLinkData> _links = [];
    private readonly List<int> _unconnectedLinkIds = [];
    private readonly NavPathFinder _finder = new();

    // Storage for the polygons and edges, kept from build to build: only the first counts are the mesh's.
    private NavPolygon[] _polygons = [];
    private NavEdge[] _edges = [];
    private int _polygonCount;

    internal NavMesh(NavMeshBuildSettings settings)
    {
        Settings = settings;
    }

    public NavMeshBuildSettings Settings { get; private set; }

    public int PolygonCount => _polygonCount;

    public bool IsEmpty => _polygonCount == 0;

    /// <summary>Source triangles left out of the build because they were degenerate or not finite.</summary>
    public int SkippedTriangleCount { get; private set; }

    /// <summary>The off-mesh links that joined two polygons.</summary>
    public IReadOnlyList<OffMeshLinkData> Links => _links;

    /// <summary>Ids of the links with an end too far from any polygon (or not finite); paths never use them.</summary>
    public IReadOnlyList<int> UnconnectedLinkIds => _unconnectedLinkIds;

    private ReadOnlySpan<NavPolygon> Polygons => _polygons.AsSpan(0, _polygonCount);

    /// <summary>Empties the mesh for a build with <paramref name="settings"/>; the builder then fills it through the members below.</summary>
    internal void Clear(NavMeshBuildSettings settings, int skippedTriangles)
    {
        Settings = settings;
        SkippedTriangleCount = skippedTriangles;
        _polygonCount = 0;
        _links.Clear();
        _unconnectedLinkIds.Clear();
    }

    /// <summary>The links being connected, in the order their edges number them.</summary>
    internal List<OffMeshLinkData> LinkStorage => _links;

    internal List<int> UnconnectedLinkStorage => _unconnectedLinkIds;

    /// <summary>Room for <paramref name="count"/> polygons, which the mesh holds from now on; grown only when too small.</summary>
    internal Span<NavPolygon> ResizePolygons(int count)
    {
        if (_polygons.Length < count)
        {
            _polygons = new NavPolygon[Math.Max(count, _polygons.Length * 2)];
        }
        _polygonCount = count;
        return _polygons.AsSpan(0, count);
    }

    /// <summary>Room for <paramref name="count"/> edges; grown only when too small.</summary>
    internal Span<NavEdge> ResizeEdges(int count)
    {
        if (_edges.Length < count)
        {
            _edges = new NavEdge[Math.Max(count, _edges.Length * 2)];
        }
        return _edges.AsSpan(0, count);
    }

    /// <summary>Hands the filled polygons, edges and links to the path search.</summary>
    internal void Seal() => _finder.Use(_polygons, _polygonCount, _edges, _links, Settings.MaxStep);

    /// <summary>Writes a polygon's four corners (counter-clockwise seen from above) into <paramref name="corners"/>.</summary>
    public void GetPolygonCorners(int polygon, Span<Vector3> corners)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygonCount);
        if (corners.Length < 4)
        {
            throw new ArgumentException($"A polygon has four corners; the span holds {corners.Length}.", nameof(corners));
        }
        ref readonly var p = ref _polygons[polygon];
        corners[0] = p.OnSurface(new Vector2(p.MinX, p.MinZ));
        corners[1] = p.OnSurface(new Vector2(p.MaxX, p.MinZ));
        corners[2] = p.OnSurface(new Vector2(p.MaxX, p.MaxZ));
        corners[3] = p.OnSurface(new Vector2(p.MinX, p.MaxZ));
    }

    /// <summary>The <see cref="NavMeshSource.Id"/> of the source whose surface a polygon lies on.</summary>
    public int GetPolygonSource(int polygon)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygonCount);
        return _polygons[polygon].Source;
    }

    /// <summary>The point of the mesh nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!IsFinite(point) || !(maxDistance >= 0f))
        {
            return false;
        }
        if (!PolygonSearch.Nearest(Polygons, point, maxDistance, maxDistance, maxDistance, maxDistance, out var polygon, out var position, out var distance))
        {
            return false;
        }
        hit = new NavMeshHit(position, polygon, distance);
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="path"/>. Both are first
    /// moved onto the mesh, looking <see cref="QueryHorizontalExtent"/> across, <see cref="QueryExtentBelow"/> down and
    /// <see cref="QueryExtentAbove"/> up. The corners run from the start on the mesh to the goal on the mesh (or, for a
    /// partial path, to the reachable point nearest to the goal); a start equal to the goal gives one corner.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 goal, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (_polygonCount == 0 || !IsFinite(start) || !IsFinite(goal) || !Project(start, out var startPolygon, out var startPoint))
        {
            return NavPathStatus.Invalid;
        }
        var goalOnMesh = Project(goal, out var goalPolygon, out var goalPoint);
        if (goalOnMesh && _finder.SeesAlongMesh(startPolygon, startPoint, goalPoint))
        {
            // Nothing is shorter than the straight segment, so no search is needed.
            path.AddCorner(startPoint);
            path.AddCorner(goalPoint);
            path.Finish(NavPathStatus.Complete);
            return NavPathStatus.Complete;
        }
        var target = goalOnMesh ? goalPoint : goal;
        var reached = _finder.Search(startPolygon, startPoint, goalOnMesh ? goalPolygon : -1, target);
        var complete = goalOnMesh && reached == goalPolygon;
        var end = complete ? goalPoint : _polygons[reached].ClosestPoint(target);
        _finder.StringPull(startPoint, end, path);
        var status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Finish(status);
        return status;
    }

    private bool Project(Vector3 point, out int polygon, out Vector3 onMesh) =>
        PolygonSearch.Nearest(Polygons, point, QueryHorizontalExtent, QueryExtentBelow, QueryExtentAbove, float.PositiveInfinity, out polygon, out onMesh, out _);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
