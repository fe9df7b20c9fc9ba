using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The rasteriser's shortcut for closed axis-aligned boxes, most of a level: the same spans as the triangle passes
/// would give, straight from the box's bounds.
/// </summary>
internal static class BoxRasterPass
{
    /// <summary>
    /// Rasterises a closed axis-aligned box, straight from its bounds: it fills its height range in every column its footprint
    /// touches, its top lies over the centres inside the footprint and, if walkable, near the centres within the margin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(in RasterWindow w, BuildTriangles triangles, int sourceIndex, in BuildSource box, float margin)
    {
        var cell = w.Field.CellSize;
        var minU = (box.MinX - w.Field.OriginX) / cell - w.X0;
        var maxU = (box.MaxX - w.Field.OriginX) / cell - w.X0;
        var minV = (box.MinZ - w.Field.OriginZ) / cell - w.Z0;
        var maxV = (box.MaxZ - w.Field.OriginZ) / cell - w.Z0;
        var reach = box.Walkable ? margin / cell : 0f;
        var walkable = triangles.Triangles[box.BoxTop].WalkableTop;
        var solidX0 = (int)MathF.Floor(minU - 1f + RasterWindow.EdgeInset) + 1;
        var solidX1 = (int)MathF.Ceiling(maxU - RasterWindow.EdgeInset) - 1;
        var solidZ0 = (int)MathF.Floor(minV - 1f + RasterWindow.EdgeInset) + 1;
        var solidZ1 = (int)MathF.Ceiling(maxV - RasterWindow.EdgeInset) - 1;
        var coverX0 = (int)MathF.Ceiling(minU - 0.5f - RasterWindow.CentreSlack);
        var coverX1 = (int)MathF.Floor(maxU - 0.5f + RasterWindow.CentreSlack);
        var coverZ0 = (int)MathF.Ceiling(minV - 0.5f - RasterWindow.CentreSlack);
        var coverZ1 = (int)MathF.Floor(maxV - 0.5f + RasterWindow.CentreSlack);
        var top = new ColumnSpan
        {
            Lo = box.MinY,
            Hi = box.MaxY,
            Source = sourceIndex,
            SampleTriangle = walkable ? box.BoxTop : -1,
            SampleHeight = box.MaxY,
            Covers = true,
        };
        for (var z = 0; z < w.Depth; z++)
        {
            var v = z + 0.5f;
            var solidRow = z >= solidZ0 && z <= solidZ1;
            var dz = v < minV ? minV - v : v > maxV ? v - maxV : 0f;
            var column = (w.Z0 + z) * w.Field.Width + w.X0;
            // Centres the box covers form one run along the row; only the few columns beside it need the margin test.
            var first = z >= coverZ0 && z <= coverZ1 ? Math.Max(coverX0, 0) : w.Width;
            var last = first < w.Width ? Math.Min(coverX1, w.Width - 1) : w.Width - 1;
            for (var x = 0; x < Math.Min(first, w.Width); x++)
            {
                AddUncovered(in w, in box, in top, column + x, solidRow && x >= solidX0 && x <= solidX1, x + 0.5f, minU, maxU, dz, reach);
            }
            if (first <= last)
            {
                var solidFirst = solidRow ? Math.Clamp(solidX0, first, last + 1) : last + 1;
                var solidEnd = solidRow ? Math.Clamp(solidX1 + 1, solidFirst, last + 1) : last + 1;
                top.Lo = box.MaxY;
                w.Field.AddRun(column + first, solidFirst - first, top);
                top.Lo = box.MinY;
                w.Field.AddRun(column + solidFirst, solidEnd - solidFirst, top);
                top.Lo = box.MaxY;
                w.Field.AddRun(column + solidEnd, last + 1 - solidEnd, top);
            }
            for (var x = Math.Max(first, last + 1); x < w.Width; x++)
            {
                AddUncovered(in w, in box, in top, column + x, solidRow && x >= solidX0 && x <= solidX1, x + 0.5f, minU, maxU, dz, reach);
            }
        }
    }

    /// <summary>A column whose centre lies outside the box: solid where the box reaches into its square, and on the top within the margin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddUncovered(
        in RasterWindow w, in BuildSource box, in ColumnSpan top, int column, bool solid, float u, float minU, float maxU, float dz, float reach)
    {
        var near = false;
        if (reach > 0f)
        {
            var dx = u < minU ? minU - u : u > maxU ? u - maxU : 0f;
            near = dx * dx + dz * dz <= (reach + RasterWindow.CentreSlack) * (reach + RasterWindow.CentreSlack);
        }
        if (!solid && !near)
        {
            return;
        }
        var span = top;
        span.Lo = solid ? box.MinY : box.MaxY;
        span.SampleTriangle = near ? top.SampleTriangle : -1;
        span.Covers = false;
        w.Field.Add(column, span);
    }
}
