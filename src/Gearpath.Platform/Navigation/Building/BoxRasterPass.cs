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
        for (var z = 0; z < w.Depth; z++)
        {
            var v = z + 0.5f;
            var solidRow = z >= solidZ0 && z <= solidZ1;
            var coverRow = z >= coverZ0 && z <= coverZ1;
            var dz = v < minV ? minV - v : v > maxV ? v - maxV : 0f;
            var column = (w.Z0 + z) * w.Field.Width + w.X0;
            for (var x = 0; x < w.Width; x++)
            {
                var solid = solidRow && x >= solidX0 && x <= solidX1;
                var covers = coverRow && x >= coverX0 && x <= coverX1;
                var near = false;
                if (!covers && reach > 0f)
                {
                    var u = x + 0.5f;
                    var dx = u < minU ? minU - u : u > maxU ? u - maxU : 0f;
                    near = dx * dx + dz * dz <= (reach + RasterWindow.CentreSlack) * (reach + RasterWindow.CentreSlack);
                }
                if (!solid && !near)
                {
                    continue;
                }
                var sample = walkable && (covers || near);
                w.Field.Add(new ColumnSpan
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
}
