using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Gearpath.Platform.Navigation;

/// <summary>One place an agent can stand: a column of the grid and the surface height there.</summary>
internal struct WalkableCell
{
    public WalkableCell(int x, int z, in ColumnSpan top, int plane)
    {
        X = x;
        Z = z;
        Height = top.SampleHeight;
        Triangle = top.SampleTriangle;
        Plane = plane;
        Source = top.Source;
    }

    public int X;
    public int Z;
    public float Height;
    public int Triangle;

    /// <summary>The plane number of <see cref="Triangle"/> (<see cref="BuildTriangle.Plane"/>).</summary>
    public int Plane;
    public int Source;
}

/// <summary>A cell's neighbours in the four directions, or -1 where it has none.</summary>
internal struct CellLinks
{
    public int MinusX;
    public int PlusZ;
    public int PlusX;
    public int MinusZ;

    /// <summary>By direction: 0 is -x, 1 is +z, 2 is +x, 3 is -z.</summary>
    public readonly int this[int direction] => direction switch
    {
        0 => MinusX,
        1 => PlusZ,
        2 => PlusX,
        _ => MinusZ,
    };
}

/// <summary>
/// The standable cells of the heightfield, linked to their neighbours in four directions
/// (0: -x, 1: +z, 2: +x, 3: -z), and after <see cref="CellErosion"/> the ones an agent's centre may occupy.
/// </summary>
internal readonly struct WalkableCells
{
    // Sources stacked in one column beyond this are not considered; no level comes near it.
    private const int MaxSpansPerColumn = 32;

    private readonly Heightfield _field;
    private readonly BuildTriangles _triangles;

    /// <summary>
    /// Per column, 1 where it holds one cell, and so do the columns at -x and -z: there the neighbours to link are the
    /// cell just before and the one cell of the column behind, and a run of such columns has consecutive cells.
    /// </summary>
    private readonly PooledList<byte> _plain;

    private WalkableCells(Heightfield field, BuildTriangles triangles, NavBuildScratch scratch)
    {
        _field = field;
        _triangles = triangles;
        Cells = scratch.Cells;
        Links = scratch.CellLinks;
        Kept = scratch.Kept;
        ColumnStart = scratch.ColumnStart;
        _plain = scratch.PlainColumns;
    }

    /// <summary>Cells in grid order (rows of z, then x, then height within a column).</summary>
    public PooledList<WalkableCell> Cells { get; }

    public PooledList<CellLinks> Links { get; }

    /// <summary>A column's cells run from ColumnStart[c] to ColumnStart[c + 1].</summary>
    public PooledList<int> ColumnStart { get; }

    public PooledList<bool> Kept { get; }

    public int Count => Cells.Count;

    /// <summary>The grid's columns along x; a cell's column is Z * Width + X.</summary>
    public int Width => _field.Width;

    public int Depth => _field.Depth;

    public int Link(int cell, int direction) => Links[cell][direction];

    public static WalkableCells Build(Heightfield field, BuildTriangles triangles, NavMeshBuildSettings settings, NavBuildScratch scratch)
    {
        var cells = new WalkableCells(field, triangles, scratch);
        var gaps = new SurfaceGapTester(triangles, field.CellSize, settings.EdgeConnectTolerance, settings.MaxStep, scratch);
        cells.FindStandable(settings);
        cells.LinkCells(settings.MaxStep, in gaps);
        return cells;
    }

    /// <summary>
    /// Per column, the walkable tops with the agent's height free above them. Space counts as taken by anything
    /// rising above the step height, and by lower things only where they lie under the centre (a box resting on a
    /// floor covers it; a step beside the centre does not).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindStandable(NavMeshBuildSettings settings)
    {
        var spans = _field.Spans.AsSpan();
        var heads = _field.ColumnHead.AsSpan();
        var triangles = _triangles.Triangles.AsSpan();
        ColumnStart.Resize(_field.ColumnCount + 1);
        var columnStart = ColumnStart.AsSpan();
        // Every cell comes from a span, so the span count bounds the cell count.
        Cells.Resize(spans.Length);
        var cells = Cells.AsSpan();
        var count = 0;
        Span<int> found = stackalloc int[MaxSpansPerColumn];
        var width = _field.Width;
        var lastTriangle = -1;
        var lastPlane = -1;
        var room = new HeadRoom(settings.AgentHeight, settings.CellHeight, settings.MaxStep);
        for (var z = 0; z < _field.Depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var column = z * width + x;
                columnStart[column] = count;
                var head = heads[column];
                if (head < 0)
                {
                    continue;
                }
                ref readonly var only = ref spans[head];
                if (only.Next < 0)
                {
                    // One source here: nothing else can cover it.
                    if (only.SampleTriangle >= 0)
                    {
                        // Neighbouring columns mostly stand on one triangle: its plane is not looked up again.
                        if (only.SampleTriangle != lastTriangle)
                        {
                            lastTriangle = only.SampleTriangle;
                            lastPlane = triangles[lastTriangle].Plane;
                        }
                        cells[count++] = new WalkableCell(x, z, in only, lastPlane);
                    }
                    continue;
                }
                var next = only.Next;
                var tops = spans[next].Next < 0
                    ? TwoSpanTops(spans, head, next, found, room)
                    : StandableTops(spans, head, found, room);
                for (var i = 0; i < tops; i++)
                {
                    ref readonly var span = ref spans[found[i]];
                    cells[count++] = new WalkableCell(x, z, in span, triangles[span.SampleTriangle].Plane);
                }
            }
        }
        columnStart[_field.ColumnCount] = count;
        Cells.Resize(count);
    }

    /// <summary>The standable tops of a column of several spans, lowest first and one per place to stand, into <paramref name="found"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static int StandableTops(ReadOnlySpan<ColumnSpan> spans, int head, Span<int> found, HeadRoom room)
    {
        var tops = 0;
        var seen = 0;
        for (var i = head; i >= 0 && seen < MaxSpansPerColumn; i = spans[i].Next, seen++)
        {
            if (spans[i].SampleTriangle >= 0 && !IsCovered(spans, head, i, room))
            {
                found[tops++] = i;
            }
        }
        return tops > 1 ? MergeTops(spans, found[..tops], room.MaxStep) : tops;
    }

    /// <summary>
    /// <see cref="StandableTops"/> for a column of two spans, the most common stack (something on or beside a floor),
    /// without the general loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int TwoSpanTops(ReadOnlySpan<ColumnSpan> spans, int first, int second, Span<int> found, HeadRoom room)
    {
        ref readonly var a = ref spans[first];
        ref readonly var b = ref spans[second];
        var aStands = a.SampleTriangle >= 0 && !Takes(in b, a.SampleHeight, room);
        var bStands = b.SampleTriangle >= 0 && !Takes(in a, b.SampleHeight, room);
        if (aStands != bStands)
        {
            found[0] = aStands ? first : second;
            return 1;
        }
        if (!aStands)
        {
            return 0;
        }
        // Both: lowest first, or one place to stand if they are within a step, as the general merge keeps them.
        var (low, high) = a.SampleHeight > b.SampleHeight ? (second, first) : (first, second);
        if (spans[high].SampleHeight - spans[low].SampleHeight <= room.MaxStep)
        {
            found[0] = spans[high].Covers || !spans[low].Covers ? high : low;
            return 1;
        }
        found[0] = low;
        found[1] = high;
        return 2;
    }

    /// <summary>
    /// Links each cell, in cell order, to its neighbours at -x and -z, both ways, where a step and the surfaces' edges
    /// allow. Open ground comes in runs of plain columns, linked without looking their neighbours' columns up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private void LinkCells(float maxStep, in SurfaceGapTester gaps)
    {
        var cells = Cells.AsSpan();
        Links.Resize(cells.Length);
        var links = Links.AsSpan();
        var columnStart = ColumnStart.AsSpan();
        var width = _field.Width;
        _plain.Resize(_field.ColumnCount);
        var plain = _plain.AsSpan();
        MarkPlain(columnStart, plain, width);
        for (var z = 0; z < _field.Depth; z++)
        {
            var rowColumn = z * width;
            var row = plain.Slice(rowColumn, width);
            var x = 0;
            while (x < width)
            {
                var runStart = row[x..].IndexOf((byte)1);
                runStart = runStart < 0 ? width : x + runStart;
                var first = columnStart[rowColumn + runStart];
                LinkEach(cells, links, columnStart[rowColumn + x], first, maxStep, in gaps);
                if (runStart == width)
                {
                    break;
                }
                var runLength = row[runStart..].IndexOf((byte)0);
                var runEnd = runLength < 0 ? width : runStart + runLength;
                LinkPlainRun(cells, links, first, columnStart[rowColumn + runStart - width], runEnd - runStart, maxStep, in gaps);
                x = runEnd;
            }
        }
    }

    /// <summary>Marks the plain columns: one cell, and one cell at -x and at -z (so none on the grid's first row and column).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarkPlain(ReadOnlySpan<int> columnStart, Span<byte> marks, int width)
    {
        var one = Vector256.Create(1);
        var i = width;
        // 32 columns at a time: the columns' cell counts compared with one, narrowed to a byte each.
        for (; i + 32 <= marks.Length; i += 32)
        {
            var a = Vector256.Narrow(Plain(columnStart, i, width, one), Plain(columnStart, i + 8, width, one));
            var b = Vector256.Narrow(Plain(columnStart, i + 16, width, one), Plain(columnStart, i + 24, width, one));
            (Vector256.Narrow(a, b).AsByte() & Vector256<byte>.One).CopyTo(marks[i..]);
        }
        for (; i < marks.Length; i++)
        {
            var plain = columnStart[i + 1] - columnStart[i] == 1 && columnStart[i] - columnStart[i - 1] == 1
                && columnStart[i - width + 1] - columnStart[i - width] == 1;
            marks[i] = plain ? (byte)1 : (byte)0;
        }
        marks[..Math.Min(width, marks.Length)].Clear();
        for (var row = width; row < marks.Length; row += width)
        {
            marks[row] = 0;
        }
    }

    /// <summary>All ones for each of the eight columns from <paramref name="i"/> that is plain, zero for the others.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Plain(ReadOnlySpan<int> columnStart, int i, int width, Vector256<int> one)
    {
        var here = Vector256.Create(columnStart[i..]);
        var next = Vector256.Create(columnStart[(i + 1)..]);
        var before = Vector256.Create(columnStart[(i - 1)..]);
        var behind = Vector256.Create(columnStart[(i - width)..]);
        var behindNext = Vector256.Create(columnStart[(i - width + 1)..]);
        return Vector256.Equals(next - here, one) & Vector256.Equals(here - before, one) & Vector256.Equals(behindNext - behind, one);
    }

    /// <summary>Links cells first..end, each looking its neighbours up in the columns at -x and -z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private void LinkEach(ReadOnlySpan<WalkableCell> cells, Span<CellLinks> links, int first, int end, float maxStep, in SurfaceGapTester gaps)
    {
        var columnStart = ColumnStart.AsSpan();
        var width = _field.Width;
        for (var c = first; c < end; c++)
        {
            ref readonly var cell = ref cells[c];
            var column = cell.Z * width + cell.X;
            var left = -1;
            if (cell.X > 0)
            {
                left = Neighbour(cells, columnStart[column - 1], columnStart[column], cell.Height, maxStep);
                if (left >= 0 && cells[left].Source != cell.Source && !SurfacesMeet(in cell, in cells[left], maxStep, gaps))
                {
                    left = -1;
                }
            }
            var behind = -1;
            if (cell.Z > 0)
            {
                behind = Neighbour(cells, columnStart[column - width], columnStart[column - width + 1], cell.Height, maxStep);
                if (behind >= 0 && cells[behind].Source != cell.Source && !SurfacesMeet(in cell, in cells[behind], maxStep, gaps))
                {
                    behind = -1;
                }
            }
            Join(links, c, left, behind);
        }
    }

    /// <summary>
    /// Links a run of <paramref name="count"/> plain columns' cells from <paramref name="first"/>, whose neighbours at -x are
    /// the cells just before them and at -z the cells from <paramref name="firstBehind"/> on. A cell next to another
    /// source, rare, is linked as any other, so that the loop over the rest calls nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private void LinkPlainRun(
        ReadOnlySpan<WalkableCell> cells, Span<CellLinks> links, int first, int firstBehind, int count, float maxStep, in SurfaceGapTester gaps)
    {
        for (var i = 0; (i = LinkOneSource(cells, links, first, firstBehind, i, count, maxStep)) < count; i++)
        {
            LinkEach(cells, links, first + i, first + i + 1, maxStep, in gaps);
        }
    }

    /// <summary>Links the run's cells from offset <paramref name="from"/> up to the first one within a step of another source's cell; returns where it stopped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static int LinkOneSource(ReadOnlySpan<WalkableCell> cells, Span<CellLinks> links, int first, int firstBehind, int from, int count, float maxStep)
    {
        for (var i = from; i < count; i++)
        {
            var c = first + i;
            ref readonly var cell = ref cells[c];
            ref readonly var leftCell = ref cells[c - 1];
            ref readonly var behindCell = ref cells[firstBehind + i];
            var nearLeft = MathF.Abs(leftCell.Height - cell.Height) <= maxStep;
            var nearBehind = MathF.Abs(behindCell.Height - cell.Height) <= maxStep;
            if ((nearLeft && leftCell.Source != cell.Source) || (nearBehind && behindCell.Source != cell.Source))
            {
                return i;
            }
            Join(links, c, nearLeft ? c - 1 : -1, nearBehind ? firstBehind + i : -1);
        }
        return count;
    }

    /// <summary>Sets cell <paramref name="c"/>'s links at -x and -z, and theirs back to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Join(Span<CellLinks> links, int c, int left, int behind)
    {
        links[c] = new CellLinks { MinusX = left, PlusZ = -1, PlusX = -1, MinusZ = behind };
        if (left >= 0)
        {
            links[left].PlusX = c;
        }
        if (behind >= 0)
        {
            links[behind].PlusZ = c;
        }
    }

    /// <summary>Whether another of the column's first <see cref="MaxSpansPerColumn"/> spans takes the space above span <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsCovered(ReadOnlySpan<ColumnSpan> spans, int head, int index, HeadRoom room)
    {
        var height = spans[index].SampleHeight;
        var seen = 0;
        for (var j = head; j >= 0 && seen < MaxSpansPerColumn; j = spans[j].Next, seen++)
        {
            if (j == index)
            {
                continue;
            }
            if (Takes(in spans[j], height, room))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether span <paramref name="other"/> takes the space above a top at <paramref name="height"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Takes(in ColumnSpan other, float height, HeadRoom room) =>
        other.Lo < height + room.AgentHeight
        && other.Hi > height + room.CellHeight
        && (other.Hi > height + room.MaxStep || other.Covers);

    /// <summary>The settings that decide whether a top has room for the agent, read once per build.</summary>
    private readonly record struct HeadRoom(float AgentHeight, float CellHeight, float MaxStep);

    /// <summary>
    /// Orders a column's standable tops lowest first and keeps one of each group within a step of each other (one
    /// place to stand): the one over the centre wins over one only near it, then the higher. Returns how many remain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int MergeTops(ReadOnlySpan<ColumnSpan> spans, Span<int> found, float maxStep)
    {
        for (var i = 1; i < found.Length; i++)
        {
            var item = found[i];
            var j = i - 1;
            while (j >= 0 && spans[found[j]].SampleHeight > spans[item].SampleHeight)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = item;
        }
        var kept = 0;
        var current = found[0];
        for (var i = 1; i < found.Length; i++)
        {
            var next = found[i];
            if (spans[next].SampleHeight - spans[current].SampleHeight <= maxStep)
            {
                if (spans[next].Covers || !spans[current].Covers)
                {
                    current = next;
                }
                continue;
            }
            found[kept++] = current;
            current = next;
        }
        found[kept++] = current;
        return kept;
    }

    /// <summary>Whether the column holds a walkable sample of <paramref name="source"/> within a step of <paramref name="height"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool HasSample(int x, int z, int source, float height, float maxStep)
    {
        var spans = _field.Spans.AsSpan();
        for (var i = _field.ColumnHead[z * _field.Width + x]; i >= 0; i = spans[i].Next)
        {
            if (spans[i].Source == source && spans[i].SampleTriangle >= 0 && MathF.Abs(spans[i].SampleHeight - height) <= maxStep)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The cell among first..end within a step of <paramref name="height"/> (at most one: a column's cells are farther apart).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Neighbour(ReadOnlySpan<WalkableCell> cells, int first, int end, float height, float maxStep)
    {
        for (var n = first; n < end; n++)
        {
            if (MathF.Abs(cells[n].Height - height) <= maxStep)
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>Whether two different sources' surfaces meet between two neighbouring cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SurfacesMeet(in WalkableCell a, in WalkableCell b, float maxStep, in SurfaceGapTester gaps)
    {
        // Each surface contains its own cell's centre or lies within the margin of it; if the other one does
        // too, the two are within twice the margin, the tolerance, of each other.
        if (HasSample(a.X, a.Z, b.Source, a.Height, maxStep) || HasSample(b.X, b.Z, a.Source, b.Height, maxStep))
        {
            return true;
        }
        var join = new Vector2(
            (_field.CentreX(a.X) + _field.CentreX(b.X)) * 0.5f,
            (_field.CentreZ(a.Z) + _field.CentreZ(b.Z)) * 0.5f);
        return gaps.Connects(a.Source, b.Source, join, MathF.Min(a.Height, b.Height), MathF.Max(a.Height, b.Height));
    }
}
