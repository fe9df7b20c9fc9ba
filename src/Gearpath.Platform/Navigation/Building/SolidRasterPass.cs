using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The rasteriser's conservative pass: widens each column's height range to what a triangle occupies over the
/// column's square (walls included), so that the column's span covers the whole solid there.
/// </summary>
internal static class SolidRasterPass
{
    /// <summary>Widens each touched column's span to the triangle's height range within the column's square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(in RasterWindow w, in BuildTriangle triangle, float insetX, float insetZ, Span<SourceCell> local)
    {
        Span<Vector3> corners = stackalloc Vector3[3];
        corners[0] = w.ToLocal(triangle.A);
        corners[1] = w.ToLocal(triangle.B);
        corners[2] = w.ToLocal(triangle.C);
        var minV = (triangle.MinZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        var maxV = (triangle.MaxZ - w.Field.OriginZ) / w.Field.CellSize - w.Z0;
        var firstRow = Math.Max(0, (int)MathF.Floor(minV - 1f + insetZ) + 1);
        var lastRow = Math.Min(w.Depth - 1, (int)MathF.Ceiling(maxV - insetZ) - 1);
        var flat = triangle.MaxY - triangle.MinY <= 1e-6f;

        Span<Vector3> row = stackalloc Vector3[ConvexClip.MaxVertices];
        Span<Vector3> scratch = stackalloc Vector3[ConvexClip.MaxVertices];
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
                    RasterWindow.Widen(ref minU, ref maxU, row[i].X);
                    RasterWindow.Widen(ref rowLo, ref rowHi, row[i].Y);
                }
            }
            var firstColumn = Math.Max(0, (int)MathF.Floor(minU - 1f + insetX) + 1);
            var lastColumn = Math.Min(w.Width - 1, (int)MathF.Ceiling(maxU - insetX) - 1);
            var rowCells = local.Slice(z * w.Width, w.Width);
            // Within a single column, or on a horizontal triangle, the row's range is the cell's range.
            if (flat || firstColumn == lastColumn)
            {
                for (var x = firstColumn; x <= lastColumn; x++)
                {
                    Widen(ref rowCells[x], rowLo, rowHi);
                }
            }
            else
            {
                WidenBySlabs(row[..n], firstColumn, lastColumn, insetX, rowCells);
            }
        }
    }

    private static void Widen(ref SourceCell target, float lo, float hi)
    {
        if (lo < target.Lo)
        {
            target.Lo = lo;
        }
        if (hi > target.Hi)
        {
            target.Hi = hi;
        }
    }

    /// <summary>
    /// Widens each column's span from <paramref name="firstColumn"/> to <paramref name="lastColumn"/> to the height range
    /// of a convex polygon within the column's slab (shrunk by <paramref name="insetX"/>): its extremes lie at vertices
    /// inside the slab or where edges cross the slab's sides, the points clipping would produce. Edge by edge, each edge
    /// visiting only the columns whose sides it may cross, so a long edge is not tested against every column.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WidenBySlabs(ReadOnlySpan<Vector3> polygon, int firstColumn, int lastColumn, float insetX, Span<SourceCell> row)
    {
        var previous = polygon[^1];
        foreach (var current in polygon)
        {
            // The candidate columns are found loosely and each tested exactly, as a column-by-column walk would test it.
            var near = (int)MathF.Floor(current.X);
            for (var x = Math.Max(firstColumn, near - 1); x <= Math.Min(lastColumn, near + 1); x++)
            {
                if (current.X >= x + insetX && current.X <= x + 1 - insetX)
                {
                    Widen(ref row[x], current.Y, current.Y);
                }
            }
            var from = Math.Max(firstColumn, (int)MathF.Floor(MathF.Min(previous.X, current.X)) - 1);
            var to = Math.Min(lastColumn, (int)MathF.Ceiling(MathF.Max(previous.X, current.X)) + 1);
            for (var x = from; x <= to; x++)
            {
                var side = x + insetX;
                if ((previous.X < side) != (current.X < side))
                {
                    var y = previous.Y + (side - previous.X) / (current.X - previous.X) * (current.Y - previous.Y);
                    Widen(ref row[x], y, y);
                }
            }
            for (var x = from; x <= to; x++)
            {
                var side = x + 1 - insetX;
                if ((previous.X < side) != (current.X < side))
                {
                    var y = previous.Y + (side - previous.X) / (current.X - previous.X) * (current.Y - previous.Y);
                    Widen(ref row[x], y, y);
                }
            }
            previous = current;
        }
    }

    /// <summary>The x extent of a convex polygon between z = <paramref name="z0"/> and z = <paramref name="z1"/>, from its vertices within the strip and its edges' crossings of the strip's sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RowExtent(ReadOnlySpan<Vector3> polygon, float z0, float z1, ref float min, ref float max)
    {
        var any = false;
        var previous = polygon[^1];
        foreach (var current in polygon)
        {
            if (current.Z >= z0 && current.Z <= z1)
            {
                RasterWindow.Widen(ref min, ref max, current.X);
                any = true;
            }
            if ((previous.Z < z0) != (current.Z < z0))
            {
                RasterWindow.Widen(ref min, ref max, previous.X + (z0 - previous.Z) / (current.Z - previous.Z) * (current.X - previous.X));
                any = true;
            }
            if ((previous.Z < z1) != (current.Z < z1))
            {
                RasterWindow.Widen(ref min, ref max, previous.X + (z1 - previous.Z) / (current.Z - previous.Z) * (current.X - previous.X));
                any = true;
            }
            previous = current;
        }
        return any;
    }
}
