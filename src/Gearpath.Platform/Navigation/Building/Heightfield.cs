using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>What one source occupies in one grid column, and the surface its top offers there.</summary>
internal struct ColumnSpan
{
    /// <summary>Lowest and highest point of the source within the column's square.</summary>
    public float Lo;
    public float Hi;

    /// <summary>The walkable triangle the agent would stand on at the column's centre, or -1.</summary>
    public int SampleTriangle;
    public float SampleHeight;

    /// <summary>The column's next span, or -1.</summary>
    public int Next;

    // The source's index, never negative, with Covers in the sign bit: spans are written and read for every column of
    // a build, and this keeps one at 24 bytes where a flag of its own would make it 28.
    private int _sourceAndCovers;

    public int Source
    {
        readonly get => _sourceAndCovers & int.MaxValue;
        set => _sourceAndCovers = (_sourceAndCovers & int.MinValue) | value;
    }

    /// <summary>The source lies under the column's centre (not only near it, within the connect margin).</summary>
    public bool Covers
    {
        readonly get => _sourceAndCovers < 0;
        set => _sourceAndCovers = value ? _sourceAndCovers | int.MinValue : _sourceAndCovers & int.MaxValue;
    }
}

/// <summary>
/// The sampling grid over the walkable area: columns of cell size, the origin on a multiple of the cell size
/// (so geometry on round coordinates lines up with cell edges), and the spans of every source per column.
/// </summary>
internal readonly struct Heightfield
{
    // A level-sized grid; beyond this the cell size is too fine for the area and the build would not fit a frame.
    private const long MaxColumns = 4L * 1024 * 1024;
    private const int InitialSpanCapacity = 64 * 1024;

    private Heightfield(float originX, float originZ, float cellSize, int width, int depth, NavBuildScratch scratch)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        ColumnHead = scratch.ColumnHead;
        ColumnHead.Fill(width * depth, -1);
        Spans = scratch.Spans;
        Spans.Clear();
        // About one span per column in a level; a sparse grid grows from less.
        Spans.Reserve(Math.Min(width * depth, InitialSpanCapacity));
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int ColumnCount => Width * Depth;

    /// <summary>All spans; a column's spans form a chain from ColumnHead[c] through <see cref="ColumnSpan.Next"/>.</summary>
    public PooledList<ColumnSpan> Spans { get; }

    public PooledList<int> ColumnHead { get; }

    public static Heightfield Around(BuildTriangles triangles, float cellSize, float border, NavBuildScratch scratch)
    {
        var originX = MathF.Floor((triangles.WalkableMinX - border) / cellSize) * cellSize;
        var originZ = MathF.Floor((triangles.WalkableMinZ - border) / cellSize) * cellSize;
        var width = (long)MathF.Ceiling((triangles.WalkableMaxX + border - originX) / cellSize);
        var depth = (long)MathF.Ceiling((triangles.WalkableMaxZ + border - originZ) / cellSize);
        if (width * depth > MaxColumns)
        {
            throw new ArgumentException(
                $"The walkable area ({triangles.WalkableMaxX - triangles.WalkableMinX:F1} m by {triangles.WalkableMaxZ - triangles.WalkableMinZ:F1} m) "
                + $"needs {width * depth} grid columns at cell size {cellSize}; the most is {MaxColumns}. Use a larger cell size.");
        }
        return new Heightfield(originX, originZ, cellSize, (int)Math.Max(width, 1), (int)Math.Max(depth, 1), scratch);
    }

    public float CentreX(int x) => OriginX + (x + 0.5f) * CellSize;

    public float CentreZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int column, ColumnSpan span)
    {
        ref var head = ref ColumnHead[column];
        span.Next = head;
        head = Spans.Count;
        Spans.Add(span);
    }

    /// <summary>Adds the same span to <paramref name="count"/> columns from <paramref name="firstColumn"/> along a row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRun(int firstColumn, int count, ColumnSpan span)
    {
        if (count <= 0)
        {
            return;
        }
        var first = Spans.Count;
        Spans.Resize(first + count);
        var spans = Spans.AsSpan().Slice(first, count);
        var heads = ColumnHead.AsSpan().Slice(firstColumn, count);
        for (var i = 0; i < spans.Length; i++)
        {
            span.Next = heads[i];
            heads[i] = first + i;
            spans[i] = span;
        }
    }
}
