using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Turns each source's triangles into column spans. Two samplings per triangle: a conservative one over each
/// cell's square (what the source occupies, walls included), and one at cell centres (which surface a column
/// stands on). Walkable surfaces also count at centres lying within a small margin outside them, so that
/// surfaces separated by a gap within the connect tolerance leave no empty column between them. Closed
/// axis-aligned boxes, most of a level, take a shortcut that gives the same spans from their bounds alone.
/// </summary>
internal sealed class SpanRasterizer : IDisposable
{
    /// <summary>What the source being rasterised has in one column of its footprint.</summary>
    private struct SourceCell
    {
        public static readonly SourceCell Empty = new()
        {
            Lo = float.PositiveInfinity,
            Hi = float.NegativeInfinity,
            CoverHeight = float.NegativeInfinity,
            MarginHeight = float.NegativeInfinity,
            CoverTriangle = -1,
            MarginTriangle = -1,
        };

        public float Lo;
        public float Hi;

        /// <summary>The highest face over the centre.</summary>
        public float CoverHeight;
        public int CoverTriangle;

        /// <summary>The highest walkable face near the centre, within the margin.</summary>
        public float MarginHeight;
        public int MarginTriangle;
    }

    // Cell squares are shrunk by this (in cells) so that geometry merely touching a cell edge stays out of the cell.
    private const float EdgeInset = 1e-3f;
    // Slack (in cells) for a centre lying exactly on a triangle's edge.
    private const float CentreSlack = 1e-5f;

    private readonly Heightfield _field;
    private readonly BuildTriangles _triangles;
    private readonly float _margin;
    private readonly PooledList<SourceCell> _local = new(1024);

    private int _x0;
    private int _z0;
    private int _width;
    private int _depth;

    /// <param name="margin">How far outside a walkable triangle (in metres) a cell centre still stands on it.</param>
    public SpanRasterizer(Heightfield field, BuildTriangles triangles, float margin)
    {
        _field = field;
        _triangles = triangles;
        _margin = margin;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        var sources = _triangles.Sources.AsSpan();
        for (var s = 0; s < sources.Length; s++)
        {
            if (sources[s].TriangleCount > 0)
            {
                RasterizeSource(s, in sources[s]);
            }
        }
    }

    public void Dispose()
    {
        _local.Dispose();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeSource(int sourceIndex, in BuildSource source)
    {
        var cell = _field.CellSize;
        var grow = source.Walkable ? _margin : 0f;
        _x0 = Math.Max(0, (int)MathF.Floor((source.MinX - grow - _field.OriginX) / cell));
        _z0 = Math.Max(0, (int)MathF.Floor((source.MinZ - grow - _field.OriginZ) / cell));
        var x1 = Math.Min(_field.Width - 1, (int)MathF.Floor((source.MaxX + grow - _field.OriginX) / cell));
        var z1 = Math.Min(_field.Depth - 1, (int)MathF.Floor((source.MaxZ + grow - _field.OriginZ) / cell));
        if (x1 < _x0 || z1 < _z0)
        {
            return;
        }
        _width = x1 - _x0 + 1;
        _depth = z1 - _z0 + 1;
        if (source.BoxTop >= 0)
        {
            RasterizeBox(sourceIndex, in source);
            return;
        }
        _local.Fill(_width * _depth, SourceCell.Empty);

        // A source with no extent along an axis (a lone vertical plane) lying on a cell edge would fall between
        // cells; for such a source the cell squares are grown instead of shrunk along that axis.
        var insetX = source.MaxX - source.MinX < 2f * EdgeInset * cell ? -EdgeInset : EdgeInset;
        var insetZ = source.MaxZ - source.MinZ < 2f * EdgeInset * cell ? -EdgeInset : EdgeInset;

        var triangles = _triangles.Triangles.AsSpan().Slice(source.FirstTriangle, source.TriangleCount);
        for (var t = 0; t < triangles.Length; t++)
        {
            ref readonly var triangle = ref triangles[t];
            RasterizeSolid(in triangle, insetX, insetZ);
            if (triangle.NonVertical && !triangle.Hidden)
            {
                SampleCover(in triangle, source.FirstTriangle + t);
            }
        }
        if (source.Walkable && _margin > 0f)
        {
            // After all covers are known, so that centres another face covers are not measured.
            for (var t = 0; t < triangles.Length; t++)
            {
                if (triangles[t].WalkableTop && !triangles[t].Hidden)
                {
                    SampleMargin(in triangles[t], source.FirstTriangle + t);
                }
            }
        }
        EmitSpans(sourceIndex);
    }

    /// <summary>
    /// A closed axis-aligned box, straight from its bounds: it fills its height range in every column its footprint
    /// touches, its top lies over the centres inside the footprint and, if walkable, near the centres within the margin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeBox(int sourceIndex, in BuildSource box)
    {
        var cell = _field.CellSize;
        var minU = (box.MinX - _field.OriginX) / cell - _x0;
        var maxU = (box.MaxX - _field.OriginX) / cell - _x0;
        var minV = (box.MinZ - _field.OriginZ) / cell - _z0;
        var maxV = (box.MaxZ - _field.OriginZ) / cell - _z0;
        var margin = box.Walkable ? _margin / cell : 0f;
        var walkable = _triangles.Triangles[box.BoxTop].WalkableTop;
        var solidX0 = (int)MathF.Floor(minU - 1f + EdgeInset) + 1;
        var solidX1 = (int)MathF.Ceiling(maxU - EdgeInset) - 1;
        var solidZ0 = (int)MathF.Floor(minV - 1f + EdgeInset) + 1;
        var solidZ1 = (int)MathF.Ceiling(maxV - EdgeInset) - 1;
        var coverX0 = (int)MathF.Ceiling(minU - 0.5f - CentreSlack);
        var coverX1 = (int)MathF.Floor(maxU - 0.5f + CentreSlack);
        var coverZ0 = (int)MathF.Ceiling(minV - 0.5f - CentreSlack);
        var coverZ1 = (int)MathF.Floor(maxV - 0.5f + CentreSlack);
        for (var z = 0; z < _depth; z++)
        {
            var v = z + 0.5f;
            var solidRow = z >= solidZ0 && z <= solidZ1;
            var coverRow = z >= coverZ0 && z <= coverZ1;
            var dz = v < minV ? minV - v : v > maxV ? v - maxV : 0f;
            var column = (_z0 + z) * _field.Width + _x0;
            for (var x = 0; x < _width; x++)
            {
                var solid = solidRow && x >= solidX0 && x <= solidX1;
                var covers = coverRow && x >= coverX0 && x <= coverX1;
                var near = false;
                if (!covers && margin > 0f)
                {
                    var u = x + 0.5f;
                    var dx = u < minU ? minU - u : u > maxU ? u - maxU : 0f;
                    near = dx * dx + dz * dz <= (margin + CentreSlack) * (margin + CentreSlack);
                }
                if (!solid && !near)
                {
                    continue;
                }
                var sample = walkable && (covers || near);
                _field.Add(new ColumnSpan
                {
                    Column = column + x,
                    Lo = solid ? box.MinY : box.MaxY,
                    Hi = box.MaxY,
                    Source = sourceIndex,
                    SampleTriangle = sample ? box.BoxTop : -1,
                    SampleHeight = box.MaxY,
                    Covers = covers,
                });
            }
        }
    }

    /// <summary>Widens each touched column's span to the triangle's height range within the column's square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeSolid(in BuildTriangle triangle, float insetX, float insetZ)
    {
        Span<Vector3> corners = stackalloc Vector3[3];
        corners[0] = ToLocal(triangle.A);
        corners[1] = ToLocal(triangle.B);
        corners[2] = ToLocal(triangle.C);
        var minV = (triangle.MinZ - _field.OriginZ) / _field.CellSize - _z0;
        var maxV = (triangle.MaxZ - _field.OriginZ) / _field.CellSize - _z0;
        var firstRow = Math.Max(0, (int)MathF.Floor(minV - 1f + insetZ) + 1);
        var lastRow = Math.Min(_depth - 1, (int)MathF.Ceiling(maxV - insetZ) - 1);
        var flat = triangle.MaxY - triangle.MinY <= 1e-6f;

        Span<Vector3> row = stackalloc Vector3[ConvexClip.MaxVertices];
        Span<Vector3> scratch = stackalloc Vector3[ConvexClip.MaxVertices];
        var local = _local.AsSpan();
        for (var z = firstRow; z <= lastRow; z++)
        {
            var minU = float.PositiveInfinity;
            var maxU = float.NegativeInfinity;
            var rowLo = triangle.MinY;
            var rowHi = triangle.MaxY;
            var n = 0;
            if (flat)
            {
                // A horizontal triangle needs only its extent along the row.
                if (!RowExtent(corners, z + insetZ, z + 1 - insetZ, ref minU, ref maxU))
                {
                    continue;
                }
            }
            else
            {
                n = ConvexClip.Clip(corners, scratch, alongZ: true, z + insetZ, keepAbove: true);
                n = ConvexClip.Clip(scratch[..n], row, alongZ: true, z + 1 - insetZ, keepAbove: false);
                if (n == 0)
                {
                    continue;
                }
                rowLo = float.PositiveInfinity;
                rowHi = float.NegativeInfinity;
                for (var i = 0; i < n; i++)
                {
                    Widen(ref minU, ref maxU, row[i].X);
                    Widen(ref rowLo, ref rowHi, row[i].Y);
                }
            }
            var firstColumn = Math.Max(0, (int)MathF.Floor(minU - 1f + insetX) + 1);
            var lastColumn = Math.Min(_width - 1, (int)MathF.Ceiling(maxU - insetX) - 1);
            var rowBase = z * _width;
            // Within a single column, or on a horizontal triangle, the row's range is the cell's range.
            var exact = flat || firstColumn == lastColumn;
            for (var x = firstColumn; x <= lastColumn; x++)
            {
                var cellLo = rowLo;
                var cellHi = rowHi;
                if (!exact)
                {
                    cellLo = float.PositiveInfinity;
                    cellHi = float.NegativeInfinity;
                    if (!SlabHeightRange(row[..n], x + insetX, x + 1 - insetX, ref cellLo, ref cellHi))
                    {
                        continue;
                    }
                }
                ref var target = ref local[rowBase + x];
                if (cellLo < target.Lo)
                {
                    target.Lo = cellLo;
                }
                if (cellHi > target.Hi)
                {
                    target.Hi = cellHi;
                }
            }
        }
    }

    /// <summary>The x extent of a convex polygon between z = <paramref name="z0"/> and z = <paramref name="z1"/>, found as in <see cref="SlabHeightRange"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RowExtent(ReadOnlySpan<Vector3> polygon, float z0, float z1, ref float min, ref float max)
    {
        var any = false;
        var previous = polygon[^1];
        foreach (var current in polygon)
        {
            if (current.Z >= z0 && current.Z <= z1)
            {
                Widen(ref min, ref max, current.X);
                any = true;
            }
            if ((previous.Z < z0) != (current.Z < z0))
            {
                Widen(ref min, ref max, previous.X + (z0 - previous.Z) / (current.Z - previous.Z) * (current.X - previous.X));
                any = true;
            }
            if ((previous.Z < z1) != (current.Z < z1))
            {
                Widen(ref min, ref max, previous.X + (z1 - previous.Z) / (current.Z - previous.Z) * (current.X - previous.X));
                any = true;
            }
            previous = current;
        }
        return any;
    }

    /// <summary>
    /// The height range of a convex polygon between x = <paramref name="x0"/> and x = <paramref name="x1"/>: its extremes
    /// lie at vertices inside the slab or where edges cross the slab's sides, the points clipping would produce.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SlabHeightRange(ReadOnlySpan<Vector3> polygon, float x0, float x1, ref float lo, ref float hi)
    {
        var any = false;
        var previous = polygon[^1];
        foreach (var current in polygon)
        {
            if (current.X >= x0 && current.X <= x1)
            {
                Widen(ref lo, ref hi, current.Y);
                any = true;
            }
            if ((previous.X < x0) != (current.X < x0))
            {
                Widen(ref lo, ref hi, previous.Y + (x0 - previous.X) / (current.X - previous.X) * (current.Y - previous.Y));
                any = true;
            }
            if ((previous.X < x1) != (current.X < x1))
            {
                Widen(ref lo, ref hi, previous.Y + (x1 - previous.X) / (current.X - previous.X) * (current.Y - previous.Y));
                any = true;
            }
            previous = current;
        }
        return any;
    }

    /// <summary>Records the triangle's height at the cell centres it lies over, keeping the highest face per centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SampleCover(in BuildTriangle triangle, int triangleIndex)
    {
        var a = ToLocal2(triangle.A);
        var b = ToLocal2(triangle.B);
        var c = ToLocal2(triangle.C);
        var minV = (triangle.MinZ - _field.OriginZ) / _field.CellSize - _z0;
        var maxV = (triangle.MaxZ - _field.OriginZ) / _field.CellSize - _z0;
        var firstRow = Math.Max(0, (int)MathF.Ceiling(minV - 0.5f - CentreSlack));
        var lastRow = Math.Min(_depth - 1, (int)MathF.Floor(maxV - 0.5f + CentreSlack));
        var local = _local.AsSpan();
        for (var z = firstRow; z <= lastRow; z++)
        {
            if (!CrossingInterval(a, b, c, z + 0.5f, out var crossMin, out var crossMax))
            {
                continue;
            }
            var first = Math.Max(0, (int)MathF.Ceiling(crossMin - 0.5f - CentreSlack));
            var last = Math.Min(_width - 1, (int)MathF.Floor(crossMax - 0.5f + CentreSlack));
            var rowHeight = triangle.PlaneB * _field.CentreZ(_z0 + z) + triangle.PlaneC;
            var row = local.Slice(z * _width, _width);
            for (var x = first; x <= last; x++)
            {
                var height = triangle.PlaneA * _field.CentreX(_x0 + x) + rowHeight;
                ref var target = ref row[x];
                if (height > target.CoverHeight)
                {
                    target.CoverHeight = height;
                    target.CoverTriangle = triangleIndex;
                }
            }
        }
    }

    /// <summary>Records the walkable triangle's height at uncovered centres within the margin outside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SampleMargin(in BuildTriangle triangle, int triangleIndex)
    {
        var a = ToLocal2(triangle.A);
        var b = ToLocal2(triangle.B);
        var c = ToLocal2(triangle.C);
        var margin = _margin / _field.CellSize;
        var minU = (triangle.MinX - _field.OriginX) / _field.CellSize - _x0;
        var maxU = (triangle.MaxX - _field.OriginX) / _field.CellSize - _x0;
        var minV = (triangle.MinZ - _field.OriginZ) / _field.CellSize - _z0;
        var maxV = (triangle.MaxZ - _field.OriginZ) / _field.CellSize - _z0;
        var firstRow = Math.Max(0, (int)MathF.Ceiling(minV - margin - 0.5f - CentreSlack));
        var lastRow = Math.Min(_depth - 1, (int)MathF.Floor(maxV + margin - 0.5f + CentreSlack));
        var local = _local.AsSpan();
        for (var z = firstRow; z <= lastRow; z++)
        {
            var v = z + 0.5f;
            var crossing = CrossingInterval(a, b, c, v, out var crossMin, out var crossMax);
            var nearMin = crossing ? crossMin : minU;
            var nearMax = crossing ? crossMax : maxU;
            var first = Math.Max(0, (int)MathF.Ceiling(nearMin - margin - 0.5f - CentreSlack));
            var last = Math.Min(_width - 1, (int)MathF.Floor(nearMax + margin - 0.5f + CentreSlack));
            var row = local.Slice(z * _width, _width);
            for (var x = first; x <= last; x++)
            {
                ref var target = ref row[x];
                if (target.CoverTriangle >= 0)
                {
                    continue;
                }
                if (DistanceToTriangleEdges(new Vector2(x + 0.5f, v), a, b, c) > margin + CentreSlack)
                {
                    continue;
                }
                var height = triangle.HeightAt(_field.CentreX(_x0 + x), _field.CentreZ(_z0 + z));
                if (height > target.MarginHeight)
                {
                    target.MarginHeight = height;
                    target.MarginTriangle = triangleIndex;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitSpans(int sourceIndex)
    {
        var local = _local.AsSpan();
        var triangles = _triangles.Triangles.AsSpan();
        for (var z = 0; z < _depth; z++)
        {
            var column = (_z0 + z) * _field.Width + _x0;
            var row = local.Slice(z * _width, _width);
            for (var x = 0; x < row.Length; x++)
            {
                ref readonly var cell = ref row[x];
                var span = new ColumnSpan
                {
                    Column = column + x,
                    Lo = cell.Lo,
                    Hi = cell.Hi,
                    Source = sourceIndex,
                    SampleTriangle = -1,
                    Covers = cell.CoverTriangle >= 0,
                };
                if (span.Covers)
                {
                    // The highest face over the centre is the top of the solid there; only it can be stood on.
                    if (triangles[cell.CoverTriangle].WalkableTop)
                    {
                        span.SampleTriangle = cell.CoverTriangle;
                        span.SampleHeight = cell.CoverHeight;
                    }
                }
                else if (cell.MarginTriangle >= 0)
                {
                    span.SampleTriangle = cell.MarginTriangle;
                    span.SampleHeight = cell.MarginHeight;
                }
                if (span.Lo > span.Hi)
                {
                    if (span.SampleTriangle < 0)
                    {
                        continue;
                    }
                    span.Lo = span.SampleHeight;
                    span.Hi = span.SampleHeight;
                }
                _field.Add(span);
            }
        }
    }

    private static void Widen(ref float min, ref float max, float value)
    {
        if (value < min)
        {
            min = value;
        }
        if (value > max)
        {
            max = value;
        }
    }

    private Vector3 ToLocal(Vector3 p) =>
        new((p.X - _field.OriginX) / _field.CellSize - _x0, p.Y, (p.Z - _field.OriginZ) / _field.CellSize - _z0);

    private Vector2 ToLocal2(Vector3 p) =>
        new((p.X - _field.OriginX) / _field.CellSize - _x0, (p.Z - _field.OriginZ) / _field.CellSize - _z0);

    /// <summary>The range of u where the line v = <paramref name="v"/> runs through the triangle (u, v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool CrossingInterval(Vector2 a, Vector2 b, Vector2 c, float v, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        AddEdgeCrossing(a, b, v, ref min, ref max);
        AddEdgeCrossing(b, c, v, ref min, ref max);
        AddEdgeCrossing(c, a, v, ref min, ref max);
        return min <= max;
    }

    private static void AddEdgeCrossing(Vector2 p, Vector2 q, float v, ref float min, ref float max)
    {
        if ((p.Y - v) * (q.Y - v) > 0f)
        {
            return;
        }
        if (p.Y == q.Y)
        {
            Widen(ref min, ref max, p.X);
            Widen(ref min, ref max, q.X);
            return;
        }
        Widen(ref min, ref max, p.X + (v - p.Y) / (q.Y - p.Y) * (q.X - p.X));
    }

    private static float DistanceToTriangleEdges(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Min(Planar.DistanceToSegment(p, a, b), MathF.Min(Planar.DistanceToSegment(p, b, c), Planar.DistanceToSegment(p, c, a)));
}
