/*
 * Scans one triangle per call over the window's cell centres and records its height in the
 * caller's per-cell buffer. For each row, RasterWindow.CrossingInterval gives the stretch of the
 * centre line inside the triangle, and only centres in that stretch are visited. The buffer
 * carries the best height from call to call, so the order of triangles matters only between equal
 * heights.
 */
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>The rasteriser's pass at cell centres: which face of the source lies over each centre, the highest one kept.</summary>
internal static class CoverSamplePass
{
    /// <summary>Records the triangle's height at the cell centres it lies over, keeping the highest face per centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(in RasterWindow w, in BuildTriangle triangle, int triangleIndex, Span<SourceCell> local)
    {
        var a = w.ToLocal2(triangle.A);
        var b = w.ToLocal2(triangle.B);
        var c = w.ToLocal2(triangle.C);
        var minV = (triangle.MinZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        var maxV = (triangle.MaxZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        // Row z has its centres at z + 0.5, hence the half: slack aside, minV 2.3 and maxV 4.6
        // give rows 2 to 4.
        var firstRow = Math.Max(0, (int)MathF.Ceiling(minV - 0.5f - RasterWindow.CentreSlack));
        var lastRow = Math.Min(w.Depth - 1, (int)MathF.Floor(maxV - 0.5f + RasterWindow.CentreSlack));
        for (var z = firstRow; z <= lastRow; z++)
        {
            if (!RasterWindow.CrossingInterval(a, b, c, z + 0.5f, out var crossMin, out var crossMax))
            {
                continue;
            }
            var first = Math.Max(0, (int)MathF.Ceiling(crossMin - 0.5f - RasterWindow.CentreSlack));
            var last = Math.Min(w.Width - 1, (int)MathF.Floor(crossMax - 0.5f + RasterWindow.CentreSlack));
            // The z part of the plane equation is constant along a row.
            var rowHeight = triangle.PlaneB * w.Field.CentreZ(w.Z0 + z) + triangle.PlaneC;
            var row = local.Slice(z * w.Width, w.Width);
            for (var x = first; x <= last; x++)
            {
                var height = triangle.PlaneA * w.Field.CentreX(w.X0 + x) + rowHeight;
                ref var target = ref row[x];
                // Strictly greater, so on a tie the earlier triangle stays.
                if (height > target.CoverHeight)
                {
                    target.CoverHeight = height;
                    target.CoverTriangle = triangleIndex;
                }
            }
        }
    }
}
