using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// An immutable navigation mesh made by <see cref="NavMeshBuilder.Build"/>: rectangular polygons on the walkable
/// surfaces, shrunk by the agent radius, joined by portals and off-mesh links. Queries run on the game thread:
/// they share the mesh's search buffers and allocate nothing once those have grown.
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far across a path query looks for the mesh around its start and goal, in metres.</summary>
    public const float QueryHorizontalExtent = 2f;

    /// <summary>How far below its start and goal a path query looks for the mesh, in metres.</summary>
    public const float QueryExtentBelow = 2f;

    /// <summary>How far above its start and goal a path query looks for the mesh, in metres.</summary>
    public const float QueryExtentAbove = 1f;

    private readonly NavPolygon[] _polygons;
    private readonly NavPathFinder _finder;

    internal NavMesh(NavPolygon[] polygons, NavEdge[] edges, OffMeshLinkData[] links, int[] unconnectedLinkIds, int skippedTriangles, NavMeshBuildSettings settings)
    {
        _polygons = polygons;
        Links = links;
        UnconnectedLinkIds = unconnectedLinkIds;
        SkippedTriangleCount = skippedTriangles;
        Settings = settings;
        _finder = new NavPathFinder(polygons, edges, links, settings.MaxStep);
    }

    public NavMeshBuildSettings Settings { get; }

    public int PolygonCount => _polygons.Length;

    public bool IsEmpty => _polygons.Length == 0;

    /// <summary>Source triangles left out of the build because they were degenerate or not finite.</summary>
    public int SkippedTriangleCount { get; }

    /// <summary>The off-mesh links that joined two polygons.</summary>
    public IReadOnlyList<OffMeshLinkData> Links { get; }

    /// <summary>Ids of the links with an end too far from any polygon (or not finite); paths never use them.</summary>
    public IReadOnlyList<int> UnconnectedLinkIds { get; }

    /// <summary>Searches in the buffers of <paramref name="previous"/>, the mesh this one replaces, so the rebuild allocates none for them.</summary>
    internal void TakeSearchBuffers(NavMesh previous) => _finder.UseBuffers(previous._finder.Buffers);

    /// <summary>Writes a polygon's four corners (counter-clockwise seen from above) into <paramref name="corners"/>.</summary>
    public void GetPolygonCorners(int polygon, Span<Vector3> corners)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygons.Length);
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
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygons.Length);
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
        if (!PolygonSearch.Nearest(_polygons, point, maxDistance, maxDistance, maxDistance, maxDistance, out var polygon, out var position, out var distance))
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
        if (_polygons.Length == 0 || !IsFinite(start) || !IsFinite(goal) || !Project(start, out var startPolygon, out var startPoint))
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
        PolygonSearch.Nearest(_polygons, point, QueryHorizontalExtent, QueryExtentBelow, QueryExtentAbove, float.PositiveInfinity, out polygon, out onMesh, out _);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
