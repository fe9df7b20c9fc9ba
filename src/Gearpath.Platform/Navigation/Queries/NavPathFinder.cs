using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// A* over the polygon graph, the funnel pass over the chosen polygons' portals, and a last pass that drops
/// every corner whose neighbours see each other along the mesh. A polygon's search position is where the search
/// entered it: the point of the portal nearest to the line from the previous position to the target (or a
/// link's landing), so that the costs follow the straight line where it is open instead of zigzagging between
/// portal midpoints. The buffers (<see cref="NavSearchBuffers"/>) stay with the mesh when it is rebuilt in place;
/// the open list grows only on the first long searches.
/// Paths are asked for now and then (a tap, a rebuilt mesh), so the search is compiled fully optimised from
/// its first call rather than warming up.
/// </summary>
internal sealed class NavPathFinder
{
    private readonly NavSearchBuffers _buffers = new();
    private NavPolygon[] _polygons = [];
    private NavEdge[] _edges = [];
    private List<OffMeshLinkData> _links = [];
    private int _polygonCount;
    private float _heightTolerance;

    private int[] _visited = [];
    private int[] _closed = [];
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _parentEdge = [];
    private Vector3[] _entry = [];
    private int[] _corridor = [];
    private Vector2[] _portalLeft = [];
    private Vector2[] _portalRight = [];
    private int[] _portalPolygon = [];
    private Vector3[] _corners = [];
    private int[] _cornerPolygons = [];
    private (float Key, int Polygon)[] _heap = [];
    private int _attached;
    private int _heapCount;
    private int _corridorLength;
    private int _query;

    /// <summary>Searches the first <paramref name="polygonCount"/> polygons from now on (the mesh as just rebuilt).</summary>
    /// <param name="heightTolerance">How far a point may lie above or below a polygon it is over and still be on it.</param>
    public void Use(NavPolygon[] polygons, int polygonCount, NavEdge[] edges, List<OffMeshLinkData> links, float heightTolerance)
    {
        _polygons = polygons;
        _polygonCount = polygonCount;
        _edges = edges;
        _links = links;
        _heightTolerance = heightTolerance;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> toward <paramref name="goalPolygon"/> (or, with -1, the whole reachable
    /// area) and keeps the corridor to the polygon returned: the goal's, or the reached one nearest to <paramref name="target"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Search(int startPolygon, Vector3 start, int goalPolygon, Vector3 target)
    {
        NewQuery();
        Visit(startPolygon, 0f, start, -1, -1, Vector3.Distance(start, target));
        var reached = -1;
        while (Pop(out var polygon))
        {
            if (_closed[polygon] == _query)
            {
                continue;
            }
            _closed[polygon] = _query;
            if (polygon == goalPolygon)
            {
                reached = polygon;
                break;
            }
            ref readonly var from = ref _polygons[polygon];
            var entry = _entry[polygon];
            for (var e = from.FirstEdge; e < from.FirstEdge + from.EdgeCount; e++)
            {
                ref readonly var edge = ref _edges[e];
                if (_closed[edge.Target] == _query)
                {
                    continue;
                }
                Vector3 position;
                float step;
                if (edge.Link < 0)
                {
                    position = _polygons[edge.Target].OnSurface(PortalPoint(in edge, Planar.Flat(entry), Planar.Flat(target)));
                    step = Vector3.Distance(entry, position);
                }
                else
                {
                    LinkEnds(in edge, out var takeOff, out var landing);
                    position = landing;
                    step = Vector3.Distance(entry, takeOff) + Vector3.Distance(takeOff, landing);
                }
                var cost = _cost[polygon] + step;
                if (_visited[edge.Target] != _query || cost < _cost[edge.Target])
                {
                    Visit(edge.Target, cost, position, polygon, e, cost + Vector3.Distance(position, target));
                }
            }
        }
        if (reached < 0)
        {
            reached = NearestVisited(target);
        }
        KeepCorridor(reached);
        return reached;
    }

    /// <summary>Whether the straight segment from <paramref name="from"/> on <paramref name="polygon"/> to <paramref name="to"/> lies on the mesh.</summary>
    public bool SeesAlongMesh(int polygon, Vector3 from, Vector3 to) =>
        SegmentWalk.Reaches(_polygons.AsSpan(0, _polygonCount), _edges, polygon, from, to, _heightTolerance);

    /// <summary>
    /// Writes the corners along the kept corridor, from <paramref name="start"/> to <paramref name="end"/> (on the
    /// corridor's last polygon), splitting at links.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StringPull(Vector3 start, Vector3 end, NavPath path)
    {
        var segmentStart = start;
        var segmentPolygon = _corridor[0];
        var portals = 0;
        for (var i = 1; i < _corridorLength; i++)
        {
            ref readonly var edge = ref _edges[_parentEdge[_corridor[i]]];
            if (edge.Link < 0)
            {
                _portalLeft[portals] = edge.Left;
                _portalRight[portals] = edge.Right;
                _portalPolygon[portals] = _corridor[i];
                portals++;
                continue;
            }
            LinkEnds(in edge, out var takeOff, out var landing);
            AddStraightened(segmentStart, segmentPolygon, takeOff, _corridor[i - 1], portals, path);
            path.AddLink(takeOff, landing, _links[edge.Link].Id);
            segmentStart = landing;
            segmentPolygon = _corridor[i];
            portals = 0;
        }
        AddStraightened(segmentStart, segmentPolygon, end, _corridor[_corridorLength - 1], portals, path);
    }

    /// <summary>The funnel's corners from start to end with every corner that can be cut dropped, added to the path.</summary>
    private void AddStraightened(Vector3 start, int startPolygon, Vector3 end, int endPolygon, int portals, NavPath path)
    {
        var count = Funnel(start, startPolygon, end, endPolygon, portals);
        count = DropCuttableCorners(count);
        for (var i = 0; i < count; i++)
        {
            path.AddCorner(_corners[i]);
        }
    }

    /// <summary>
    /// Drops corners whose neighbours see each other along the mesh until none is left to drop: after each drop the
    /// corner before it, whose next neighbour changed, is looked at again. Returns the corners left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int DropCuttableCorners(int count)
    {
        var i = 1;
        while (i < count - 1)
        {
            if (!SeesAlongMesh(_cornerPolygons[i - 1], _corners[i - 1], _corners[i + 1]))
            {
                i++;
                continue;
            }
            Array.Copy(_corners, i + 1, _corners, i, count - i - 1);
            Array.Copy(_cornerPolygons, i + 1, _cornerPolygons, i, count - i - 1);
            count--;
            i = Math.Max(1, i - 1);
        }
        return count;
    }

    /// <summary>
    /// The simple funnel: the apex moves to a funnel side's end whenever the other side would cross it. Writes
    /// the start, the corners in between and the end, each with a polygon holding it, and returns their count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Funnel(Vector3 start, int startPolygon, Vector3 end, int endPolygon, int portals)
    {
        var count = 0;
        _corners[count] = start;
        _cornerPolygons[count++] = startPolygon;
        var apex = Planar.Flat(start);
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        var endFlat = Planar.Flat(end);
        // Index 0 is the start, 1..portals the portals, portals + 1 the end.
        for (var i = 1; i <= portals + 1; i++)
        {
            var portalLeft = i <= portals ? _portalLeft[i - 1] : endFlat;
            var portalRight = i <= portals ? _portalRight[i - 1] : endFlat;

            if (Planar.Cross(apex, right, portalRight) >= 0f)
            {
                if (Same(apex, right) || Planar.Cross(apex, left, portalRight) < 0f)
                {
                    right = portalRight;
                    rightIndex = i;
                }
                else
                {
                    count = AddFunnelCorner(count, leftIndex, left, portals, start, end);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Planar.Cross(apex, left, portalLeft) <= 0f)
            {
                if (Same(apex, left) || Planar.Cross(apex, right, portalLeft) > 0f)
                {
                    left = portalLeft;
                    leftIndex = i;
                }
                else
                {
                    count = AddFunnelCorner(count, rightIndex, right, portals, start, end);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        _corners[count] = end;
        _cornerPolygons[count++] = endPolygon;
        return count;
    }

    /// <summary>A funnel corner with its height and polygon: the one the path enters through that portal.</summary>
    private int AddFunnelCorner(int count, int index, Vector2 point, int portals, Vector3 start, Vector3 end)
    {
        if (index == 0 || index > portals)
        {
            // The apex fell back onto an end: nothing new.
            return count;
        }
        var polygon = _portalPolygon[index - 1];
        _corners[count] = _polygons[polygon].OnSurface(point);
        _cornerPolygons[count] = polygon;
        return count + 1;
    }

    /// <summary>
    /// The point of a portal nearest to the line from <paramref name="from"/> to <paramref name="target"/>: where the line
    /// crosses it, or the end nearer to that crossing.
    /// </summary>
    private static Vector2 PortalPoint(in NavEdge portal, Vector2 from, Vector2 target)
    {
        var along = portal.Right - portal.Left;
        var toTarget = target - from;
        var denominator = toTarget.X * along.Y - toTarget.Y * along.X;
        if (MathF.Abs(denominator) < 1e-12f)
        {
            return (portal.Left + portal.Right) * 0.5f;
        }
        var offset = portal.Left - from;
        var s = (toTarget.X * offset.Y - toTarget.Y * offset.X) / -denominator;
        return portal.Left + along * Math.Clamp(s, 0f, 1f);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    private void LinkEnds(in NavEdge edge, out Vector3 takeOff, out Vector3 landing)
    {
        var link = _links[edge.Link];
        takeOff = edge.ReverseLink ? link.End : link.Start;
        landing = edge.ReverseLink ? link.Start : link.End;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NearestVisited(Vector3 target)
    {
        var best = -1;
        var bestSquared = float.PositiveInfinity;
        for (var p = 0; p < _polygonCount; p++)
        {
            if (_visited[p] != _query)
            {
                continue;
            }
            var squared = Vector3.DistanceSquared(_polygons[p].ClosestPoint(target), target);
            if (squared < bestSquared || (squared == bestSquared && _cost[p] < _cost[best]))
            {
                best = p;
                bestSquared = squared;
            }
        }
        return best;
    }

    private void KeepCorridor(int last)
    {
        var length = 0;
        for (var p = last; p >= 0; p = _parent[p])
        {
            _corridor[length++] = p;
        }
        Array.Reverse(_corridor, 0, length);
        _corridorLength = length;
    }

    private void NewQuery()
    {
        Attach();
        _heapCount = 0;
        if (++_buffers.Query == int.MaxValue)
        {
            Array.Clear(_visited);
            Array.Clear(_closed);
            _buffers.Query = 1;
        }
        _query = _buffers.Query;
    }

    /// <summary>Takes the shared buffers' arrays, sized for this mesh, into the fields the search loops read.</summary>
    private void Attach()
    {
        _buffers.EnsureFor(_polygonCount);
        if (_attached == _buffers.Generation)
        {
            return;
        }
        _attached = _buffers.Generation;
        _visited = _buffers.Visited;
        _closed = _buffers.Closed;
        _cost = _buffers.Cost;
        _parent = _buffers.Parent;
        _parentEdge = _buffers.ParentEdge;
        _entry = _buffers.Entry;
        _corridor = _buffers.Corridor;
        _portalLeft = _buffers.PortalLeft;
        _portalRight = _buffers.PortalRight;
        _portalPolygon = _buffers.PortalPolygon;
        _corners = _buffers.Corners;
        _cornerPolygons = _buffers.CornerPolygons;
        _heap = _buffers.Heap;
    }

    private void Visit(int polygon, float cost, Vector3 entry, int parent, int viaEdge, float key)
    {
        _visited[polygon] = _query;
        _cost[polygon] = cost;
        _entry[polygon] = entry;
        _parent[polygon] = parent;
        _parentEdge[polygon] = viaEdge;
        Push(key, polygon);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(float key, int polygon)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            _buffers.Heap = _heap;
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heap[parent].Key <= key)
            {
                break;
            }
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (key, polygon);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Pop(out int polygon)
    {
        if (_heapCount == 0)
        {
            polygon = -1;
            return false;
        }
        polygon = _heap[0].Polygon;
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heap[child + 1].Key < _heap[child].Key)
            {
                child++;
            }
            if (_heap[child].Key >= last.Key)
            {
                break;
            }
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = last;
        return true;
    }
}
