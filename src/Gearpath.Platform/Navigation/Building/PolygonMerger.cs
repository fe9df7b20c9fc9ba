using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
internal readonly struct PolygonMerger
{
    private const float PlaneSlopeTolerance = 1e-4f;
    private const float PlaneHeightTolerance = 1e-3f;
    private const int Free = -1;
    private const int Eroded = -2;

    private readonly WalkableCells _cells;
    private readonly BuildTriangles _triangles;
    private readonly Heightfield _field;

    public PolygonMerger(WalkableCells cells, BuildTriangles triangles, Heightfield field, NavBuildScratch scratch)
    {
        _cells = cells;
        _triangles = triangles;
        _field = field;
        Rectangles = scratch.Rectangles;
        PolygonOf = scratch.PolygonOf;
        Portals = scratch.Portals;
        Rectangles.Clear();
        Portals.Clear();
    }

    public PooledList<CellRectangle> Rectangles { get; }

    /// <summary>The rectangle each cell belongs to; while merging, <see cref="Free"/> or <see cref="Eroded"/>.</summary>
    public PooledList<int> PolygonOf { get; }

    public PooledList<PortalEdge> Portals { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        PolygonOf.Resize(_cells.Count);
        var view = new CellView(_cells.Cells.AsSpan(), _cells.Links.AsSpan(), PolygonOf.AsSpan());
        // One test per cell then tells whether it can still join a rectangle.
        MarkFreeAndEroded(_cells.Kept.AsSpan(), view.PolygonOf);
        // Each rectangle starts at the first cell still free after the last one's start.
        for (var c = view.PolygonOf.IndexOf(Free); c >= 0;)
        {
            GrowRectangle(in view, c);
            var next = view.PolygonOf[(c + 1)..].IndexOf(Free);
            c = next < 0 ? -1 : c + 1 + next;
        }
        for (var r = 0; r < Rectangles.Count; r++)
        {
            FindPortals(in view, r);
        }
    }

    /// <summary>Sets each cell's polygon to <see cref="Free"/> where it is kept and <see cref="Eroded"/> where not, 32 cells at a time.</summary>
    private static void MarkFreeAndEroded(ReadOnlySpan<bool> kept, Span<int> polygonOf)
    {
        // A kept cell's byte is 1, so Eroded plus that byte is Free.
        var bytes = MemoryMarshal.AsBytes(kept);
        var eroded = Vector256.Create(Eroded);
        var c = 0;
        for (; c + Vector256<byte>.Count <= bytes.Length; c += Vector256<byte>.Count)
        {
            var (low, high) = Vector256.Widen(Vector256.Create(bytes[c..]));
            var (first, second) = Vector256.Widen(low);
            var (third, fourth) = Vector256.Widen(high);
            (first.AsInt32() + eroded).CopyTo(polygonOf[c..]);
            (second.AsInt32() + eroded).CopyTo(polygonOf[(c + 8)..]);
            (third.AsInt32() + eroded).CopyTo(polygonOf[(c + 16)..]);
            (fourth.AsInt32() + eroded).CopyTo(polygonOf[(c + 24)..]);
        }
        for (; c < kept.Length; c++)
        {
            polygonOf[c] = kept[c] ? Free : Eroded;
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

    /// <summary>
    /// Takes a run of fitting cells along +x from <paramref name="first"/>, then the row above it as long as the whole row
    /// fits. A row's cells are linked along +x, so a row is known by its first cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrowRectangle(in CellView view, int first)
    {
        var id = Rectangles.Count;
        var triangle = view.Cells[first].Triangle;
        var plane = view.Cells[first].Plane;
        view.PolygonOf[first] = id;
        var width = 1;
        for (var next = view.Links[first].PlusX; Fits(in view, next, triangle, plane); next = view.Links[next].PlusX)
        {
            view.PolygonOf[next] = id;
            width++;
        }
        var depth = 1;
        var row = first;
        while (TakeNextRow(in view, row, width, triangle, plane, id))
        {
            row = view.Links[row].PlusZ;
            depth++;
        }
        ref readonly var start = ref view.Cells[first];
        Rectangles.Add(new CellRectangle
        {
            X0 = start.X,
            Z0 = start.Z,
            Width = width,
            Depth = depth,
            FirstCell = first,
            Triangle = triangle,
        });
    }

    /// <summary>
    /// Gives the cells above the row starting at <paramref name="row"/> to rectangle <paramref name="id"/> when they all
    /// fit and run along +x as the row does; otherwise leaves them free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TakeNextRow(in CellView view, int row, int width, int triangle, int plane, int id)
    {
        var first = view.Links[row].PlusZ;
        if (!Fits(in view, first, triangle, plane))
        {
            return false;
        }
        view.PolygonOf[first] = id;
        var cell = row;
        var previous = first;
        for (var k = 1; k < width; k++)
        {
            cell = view.Links[cell].PlusX;
            var next = view.Links[cell].PlusZ;
            if (!Fits(in view, next, triangle, plane) || view.Links[previous].PlusX != next)
            {
                // The row above ends short: give back what was taken of it.
                var taken = first;
                for (var i = 0; i < k; i++)
                {
                    view.PolygonOf[taken] = Free;
                    taken = view.Links[taken].PlusX;
                }
                return false;
            }
            view.PolygonOf[next] = id;
            previous = next;
        }
        return true;
    }

    /// <summary>A cell joins a rectangle when it is kept, still free, and on the rectangle's source and plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Fits(in CellView view, int cell, int triangle, int planeNumber) =>
        cell >= 0 && view.PolygonOf[cell] == Free && (view.Cells[cell].Plane == planeNumber || OnPlaneOf(in view.Cells[cell], triangle));

    private bool OnPlaneOf(in WalkableCell candidate, int triangle)
    {
        // A source's faces may lie on one plane without sharing a plane number (a mesh split into tiles).
        ref readonly var plane = ref _triangles.Triangles[triangle];
        ref readonly var other = ref _triangles.Triangles[candidate.Triangle];
        return other.Source == plane.Source
            && MathF.Abs(plane.PlaneA - other.PlaneA) <= PlaneSlopeTolerance
            && MathF.Abs(plane.PlaneB - other.PlaneB) <= PlaneSlopeTolerance
            && MathF.Abs(plane.HeightAt(_field.CentreX(candidate.X), _field.CentreZ(candidate.Z)) - candidate.Height) <= PlaneHeightTolerance;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPortals(in CellView view, int r)
    {
        var rect = Rectangles[r];
        var right = rect.X0 + rect.Width - 1;
        var top = rect.Z0 + rect.Depth - 1;
        EmitRuns(in view, r, in rect, rect.X0, rect.Z0, 0, 1, rect.Depth, 0);
        EmitRuns(in view, r, in rect, right, rect.Z0, 0, 1, rect.Depth, 2);
        EmitRuns(in view, r, in rect, rect.X0, rect.Z0, 1, 0, rect.Width, 3);
        EmitRuns(in view, r, in rect, rect.X0, top, 1, 0, rect.Width, 1);
    }

    /// <summary>
    /// Walks a side of <paramref name="length"/> cells from column (<paramref name="x"/>, <paramref name="z"/>) in steps of
    /// (<paramref name="dx"/>, <paramref name="dz"/>) and groups them by the polygon across <paramref name="outward"/> into portals.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitRuns(in CellView view, int r, in CellRectangle rect, int x, int z, int dx, int dz, int length, int outward)
    {
        var columnStart = _cells.ColumnStart.AsSpan();
        var width = _cells.Width;
        var runStart = 0;
        var runTarget = -1;
        for (var i = 0; i <= length; i++)
        {
            var target = -1;
            if (i < length)
            {
                // The side's cell is the rectangle's one in its column: found by its column, not by walking the links,
                // so that no step waits on the one before.
                var cell = columnStart[(z + i * dz) * width + x + i * dx];
                while (view.PolygonOf[cell] != r)
                {
                    cell++;
                }
                var across = view.Links[cell][outward];
                target = across >= 0 ? view.PolygonOf[across] : -1;
            }
            if (i < length && target == runTarget)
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

    /// <summary>The cell arrays the merger reads, and the polygon of each cell it writes.</summary>
    private readonly ref struct CellView(ReadOnlySpan<WalkableCell> cells, ReadOnlySpan<CellLinks> links, Span<int> polygonOf)
    {
        public ReadOnlySpan<WalkableCell> Cells { get; } = cells;

        public ReadOnlySpan<CellLinks> Links { get; } = links;

        public Span<int> PolygonOf { get; } = polygonOf;
    }
}
