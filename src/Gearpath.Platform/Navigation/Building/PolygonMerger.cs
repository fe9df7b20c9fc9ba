using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>A polygon as the merger makes it: a rectangle of kept cells of one source, on one plane.</summary>
internal struct CellRectangle
{
    public int X0;
    public int Z0;
    public int Width;
    public int Depth;
    public int FirstCell;
    public int Triangle;
}

/// <summary>A portal found between two rectangles, oriented for leaving <see cref="From"/>.</summary>
internal readonly record struct PortalEdge(int From, int To, Vector2 Left, Vector2 Right);

/// <summary>
/// Merges kept cells into rectangles (greedy: a run along +x, grown along +z while the whole next row fits)
/// on one plane of one source each (so that an agent can tell what it stands on), then finds the portals where rectangles' sides meet linked cells of another.
/// </summary>
internal sealed class PolygonMerger : IDisposable
{
    private const float PlaneSlopeTolerance = 1e-4f;
    private const float PlaneHeightTolerance = 1e-3f;

    private readonly WalkableCells _cells;
    private readonly BuildTriangles _triangles;
    private readonly Heightfield _field;
    private PooledList<int> _row = new(64);
    private PooledList<int> _nextRow = new(64);
    private readonly PooledList<int> _side = new(64);

    public PolygonMerger(WalkableCells cells, BuildTriangles triangles, Heightfield field)
    {
        _cells = cells;
        _triangles = triangles;
        _field = field;
    }

    public PooledList<CellRectangle> Rectangles { get; } = new(64);

    /// <summary>The rectangle each cell belongs to, or -1.</summary>
    public PooledList<int> PolygonOf { get; } = new(1024);

    public PooledList<PortalEdge> Portals { get; } = new(256);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        PolygonOf.Fill(_cells.Count, -1);
        for (var c = 0; c < _cells.Count; c++)
        {
            if (_cells.Kept[c] && PolygonOf[c] < 0)
            {
                GrowRectangle(c);
            }
        }
        for (var r = 0; r < Rectangles.Count; r++)
        {
            FindPortals(r);
        }
    }

    public NavPolygon ToPolygon(int rectangle, int firstEdge, int edgeCount)
    {
        ref readonly var rect = ref Rectangles[rectangle];
        ref readonly var plane = ref _triangles.Triangles[rect.Triangle];
        var cell = _field.CellSize;
        return new NavPolygon(
            _field.OriginX + rect.X0 * cell,
            _field.OriginZ + rect.Z0 * cell,
            _field.OriginX + (rect.X0 + rect.Width) * cell,
            _field.OriginZ + (rect.Z0 + rect.Depth) * cell,
            plane.PlaneA,
            plane.PlaneB,
            plane.PlaneC,
            _triangles.Sources[plane.Source].Id,
            firstEdge,
            edgeCount);
    }

    public void Dispose()
    {
        _row.Dispose();
        _nextRow.Dispose();
        _side.Dispose();
        Rectangles.Dispose();
        PolygonOf.Dispose();
        Portals.Dispose();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrowRectangle(int first)
    {
        var id = Rectangles.Count;
        var triangle = _cells.Cells[first].Triangle;
        var plane = _cells.Cells[first].Plane;
        _row.Clear();
        _row.Add(first);
        PolygonOf[first] = id;
        var current = first;
        while (_cells.Links[current].PlusX is var next && Fits(next, triangle, plane))
        {
            _row.Add(next);
            PolygonOf[next] = id;
            current = next;
        }
        var depth = 1;
        while (NextRowFits(triangle, plane))
        {
            foreach (var cell in _nextRow.AsSpan())
            {
                PolygonOf[cell] = id;
            }
            (_row, _nextRow) = (_nextRow, _row);
            depth++;
        }
        ref readonly var start = ref _cells.Cells[first];
        Rectangles.Add(new CellRectangle
        {
            X0 = start.X,
            Z0 = start.Z,
            Width = _row.Count,
            Depth = depth,
            FirstCell = first,
            Triangle = triangle,
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NextRowFits(int triangle, int plane)
    {
        _nextRow.Clear();
        for (var k = 0; k < _row.Count; k++)
        {
            var above = _cells.Links[_row[k]].PlusZ;
            if (!Fits(above, triangle, plane) || (k > 0 && _cells.Links[_nextRow[k - 1]].PlusX != above))
            {
                return false;
            }
            _nextRow.Add(above);
        }
        return true;
    }

    /// <summary>A cell joins a rectangle when it is kept, still free, and on the rectangle's source and plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Fits(int cell, int triangle, int planeNumber) =>
        cell >= 0 && _cells.Kept[cell] && PolygonOf[cell] < 0 && (_cells.Cells[cell].Plane == planeNumber || OnPlaneOf(cell, triangle));

    private bool OnPlaneOf(int cell, int triangle)
    {
        ref readonly var candidate = ref _cells.Cells[cell];
        // A source's faces may lie on one plane without sharing a plane number (a mesh split into tiles).
        ref readonly var plane = ref _triangles.Triangles[triangle];
        ref readonly var other = ref _triangles.Triangles[candidate.Triangle];
        return other.Source == plane.Source
            && MathF.Abs(plane.PlaneA - other.PlaneA) <= PlaneSlopeTolerance
            && MathF.Abs(plane.PlaneB - other.PlaneB) <= PlaneSlopeTolerance
            && MathF.Abs(plane.HeightAt(_field.CentreX(candidate.X), _field.CentreZ(candidate.Z)) - candidate.Height) <= PlaneHeightTolerance;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPortals(int r)
    {
        var rect = Rectangles[r];
        var bottomRight = Walk(rect.FirstCell, 2, rect.Width - 1);
        var topLeft = Walk(rect.FirstCell, 1, rect.Depth - 1);
        CollectSide(rect.FirstCell, 1, rect.Depth);
        EmitRuns(r, in rect, 0);
        CollectSide(bottomRight, 1, rect.Depth);
        EmitRuns(r, in rect, 2);
        CollectSide(rect.FirstCell, 2, rect.Width);
        EmitRuns(r, in rect, 3);
        CollectSide(topLeft, 2, rect.Width);
        EmitRuns(r, in rect, 1);
    }

    private int Walk(int cell, int direction, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            cell = _cells.Link(cell, direction);
        }
        return cell;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectSide(int start, int direction, int length)
    {
        _side.Clear();
        var cell = start;
        for (var i = 0; i < length; i++)
        {
            _side.Add(cell);
            if (i + 1 < length)
            {
                cell = _cells.Link(cell, direction);
            }
        }
    }

    /// <summary>Groups the side's cells by the polygon across <paramref name="outward"/> into portals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitRuns(int r, in CellRectangle rect, int outward)
    {
        var runStart = 0;
        var runTarget = -1;
        for (var i = 0; i <= _side.Count; i++)
        {
            var target = -1;
            if (i < _side.Count)
            {
                var across = _cells.Link(_side[i], outward);
                target = across >= 0 ? PolygonOf[across] : -1;
            }
            if (i < _side.Count && target == runTarget)
            {
                continue;
            }
            if (runTarget >= 0)
            {
                var (left, right) = PortalEnds(in rect, outward, runStart, i);
                Portals.Add(new PortalEdge(r, runTarget, left, right));
            }
            runStart = i;
            runTarget = target;
        }
    }

    /// <summary>
    /// The ends of a portal on one side, from offsets along that side (end exclusive), as seen leaving:
    /// through -x left is -z, through +x left is +z, through +z left is -x, through -z left is +x.
    /// </summary>
    private (Vector2 Left, Vector2 Right) PortalEnds(in CellRectangle rect, int outward, int from, int to)
    {
        var cell = _field.CellSize;
        var minX = _field.OriginX + rect.X0 * cell;
        var minZ = _field.OriginZ + rect.Z0 * cell;
        var maxX = minX + rect.Width * cell;
        var maxZ = minZ + rect.Depth * cell;
        var lowX = minX + from * cell;
        var highX = minX + to * cell;
        var lowZ = minZ + from * cell;
        var highZ = minZ + to * cell;
        return outward switch
        {
            0 => (new Vector2(minX, lowZ), new Vector2(minX, highZ)),
            2 => (new Vector2(maxX, highZ), new Vector2(maxX, lowZ)),
            1 => (new Vector2(lowX, maxZ), new Vector2(highX, maxZ)),
            _ => (new Vector2(highX, minZ), new Vector2(lowX, minZ)),
        };
    }
}
