using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Turns each source's triangles into column spans. Two samplings per triangle: a conservative one over each
/// cell's square (what the source occupies, walls included), and one at cell centres (which surface a column
/// stands on). Walkable surfaces also count at centres lying within a small margin outside them, so that
/// surfaces separated by a gap within the connect tolerance leave no empty column between them. Closed
/// axis-aligned boxes, most of a level, take a shortcut that gives the same spans from their bounds alone.
/// </summary>
internal readonly struct SpanRasterizer
{
    private readonly Heightfield _field;
    private readonly BuildTriangles _triangles;
    private readonly float _margin;
    private readonly PooledList<SourceCell> _local;

    /// <param name="margin">How far outside a walkable triangle (in metres) a cell centre still stands on it.</param>
    public SpanRasterizer(Heightfield field, BuildTriangles triangles, float margin, NavBuildScratch scratch)
    {
        _local = scratch.SourceCells;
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeSource(int sourceIndex, in BuildSource source)
    {
        var cell = _field.CellSize;
        var grow = source.Walkable ? _margin : 0f;
        var x0 = Math.Max(0, (int)MathF.Floor((source.MinX - grow - _field.OriginX) / cell));
        var z0 = Math.Max(0, (int)MathF.Floor((source.MinZ - grow - _field.OriginZ) / cell));
        var x1 = Math.Min(_field.Width - 1, (int)MathF.Floor((source.MaxX + grow - _field.OriginX) / cell));
        var z1 = Math.Min(_field.Depth - 1, (int)MathF.Floor((source.MaxZ + grow - _field.OriginZ) / cell));
        if (x1 < x0 || z1 < z0)
        {
            return;
        }
        var window = new RasterWindow(_field, x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        if (source.BoxTop >= 0)
        {
            BoxRasterPass.Run(in window, _triangles, sourceIndex, in source, _margin);
            return;
        }
        _local.Fill(window.Width * window.Depth, SourceCell.Empty);
        var local = _local.AsSpan();

        // A source with no extent along an axis (a lone vertical plane) lying on a cell edge would fall between
        // cells; for such a source the cell squares are grown instead of shrunk along that axis.
        var inset = RasterWindow.EdgeInset;
        var insetX = source.MaxX - source.MinX < 2f * inset * cell ? -inset : inset;
        var insetZ = source.MaxZ - source.MinZ < 2f * inset * cell ? -inset : inset;

        var triangles = _triangles.Triangles.AsSpan().Slice(source.FirstTriangle, source.TriangleCount);
        for (var t = 0; t < triangles.Length; t++)
        {
            ref readonly var triangle = ref triangles[t];
            SolidRasterPass.Run(in window, in triangle, insetX, insetZ, local);
            if (triangle.NonVertical && !triangle.Hidden)
            {
                CoverSamplePass.Run(in window, in triangle, source.FirstTriangle + t, local);
            }
        }
        if (source.Walkable && _margin > 0f)
        {
            // After all covers are known, so that centres another face covers are not measured.
            for (var t = 0; t < triangles.Length; t++)
            {
                if (triangles[t].WalkableTop && !triangles[t].Hidden)
                {
                    MarginSamplePass.Run(in window, in triangles[t], source.FirstTriangle + t, _margin, local);
                }
            }
        }
        EmitSpans(in window, sourceIndex);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitSpans(in RasterWindow w, int sourceIndex)
    {
        var local = _local.AsSpan();
        var triangles = _triangles.Triangles.AsSpan();
        for (var z = 0; z < w.Depth; z++)
        {
            var column = (w.Z0 + z) * w.Field.Width + w.X0;
            var row = local.Slice(z * w.Width, w.Width);
            for (var x = 0; x < row.Length; x++)
            {
                ref readonly var cell = ref row[x];
                var span = new ColumnSpan
                {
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
                w.Field.Add(column + x, span);
            }
        }
    }
}
