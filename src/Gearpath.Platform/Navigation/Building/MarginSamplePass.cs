/*
 * Offers one walkable triangle's height to cell centres just outside its outline. It reads the
 * CoverTriangle that CoverSamplePass writes, so the cover pass must have finished for the same
 * buffer first. Results go to separate margin fields, which leaves the cover result intact and
 * lets the highest of several nearby triangles win.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The rasteriser's pass near walkable faces: centres no face covers but lying within the margin outside a walkable
/// face stand on it, so that surfaces a small gap apart leave no empty column between them.
/// </summary>
internal static class MarginSamplePass
{
    /// <summary>Records the walkable triangle's height at uncovered centres within the margin outside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(in RasterWindow w, in BuildTriangle triangle, int triangleIndex, float margin, Span<SourceCell> local)
    {
        var a = w.ToLocal2(triangle.A);
        var b = w.ToLocal2(triangle.B);
        var c = w.ToLocal2(triangle.C);
        // The window's local coordinates count cells, so the margin must too: 0.025 at cell size
        // 0.1 is a reach of 0.25.
        var reach = margin / w.Field.CellSize;
        var minU = (triangle.MinX - w.Field.OriginX) / w.Field.CellSize - w.X0;
        var maxU = (triangle.MaxX - w.Field.OriginX) / w.Field.CellSize - w.X0;
        var minV = (triangle.MinZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        var maxV = (triangle.MaxZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        var firstRow = Math.Max(0, (int)MathF.Ceiling(minV - reach - 0.5f - RasterWindow.CentreSlack));
        var lastRow = Math.Min(w.Depth - 1, (int)MathF.Floor(maxV + reach - 0.5f + RasterWindow.CentreSlack));
        for (var z = firstRow; z <= lastRow; z++)
        {
            var v = z + 0.5f;
            var crossing = RasterWindow.CrossingInterval(a, b, c, v, out var crossMin, out var crossMax);
            // A row just beyond the triangle's z range has no crossing yet may lie within reach,
            // so it falls back to the full x extent and leaves the choice to the distance test.
            var nearMin = crossing ? crossMin : minU;
            var nearMax = crossing ? crossMax : maxU;
            var first = Math.Max(0, (int)MathF.Ceiling(nearMin - reach - 0.5f - RasterWindow.CentreSlack));
            var last = Math.Min(w.Width - 1, (int)MathF.Floor(nearMax + reach - 0.5f + RasterWindow.CentreSlack));
            var row = local.Slice(z * w.Width, w.Width);
            for (var x = first; x <= last; x++)
            {
                ref var target = ref row[x];
                if (target.CoverTriangle >= 0)
                {
                    continue;
                }
                if (DistanceToTriangleEdges(new Vector2(x + 0.5f, v), a, b, c) > reach + RasterWindow.CentreSlack)
                {
                    continue;
                }
                // The plane is extended past the edge: on a slope of 1, a centre 0.02 beyond the
                // upper edge gets a height 0.02 above it.
                var height = triangle.HeightAt(w.Field.CentreX(w.X0 + x), w.Field.CentreZ(w.Z0 + z));
                if (height > target.MarginHeight)
                {
                    target.MarginHeight = height;
                    target.MarginTriangle = triangleIndex;
                }
            }
        }
    }

    /// <summary>
    /// Measures to the outline, not the area, so a point inside also gets a positive distance; Run
    /// skips covered centres before asking.
    /// </summary>
    private static float DistanceToTriangleEdges(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Min(Planar.DistanceToSegment(p, a, b), MathF.Min(Planar.DistanceToSegment(p, b, c), Planar.DistanceToSegment(p, c, a)));
}
