using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Shrinks the walkable cells by the agent radius: keeps the cells whose centre lies at least the radius plus
/// half a cell inside the walkable area, so that the kept cells' squares end one radius from the edge. Distances
/// come from a two-sweep chamfer transform over the cell links, seeded at the boundary: half a cell beside a
/// missing link, half a diagonal at a missing corner.
/// </summary>
internal static class CellErosion
{
    private const byte MissingMinusX = 1;
    private const byte MissingPlusZ = 2;
    private const byte MissingPlusX = 4;
    private const byte MissingMinusZ = 8;
    private const byte MissingAlongX = MissingMinusX | MissingPlusX;
    private const byte MissingAlongZ = MissingMinusZ | MissingPlusZ;

    public static void Run(WalkableCells cells, float cellSize, float radius)
    {
        var count = cells.Count;
        cells.Kept.Fill(count, true);
        if (radius <= 0f)
        {
            return;
        }
        using var missing = new PooledList<byte>(count);
        using var distance = new PooledList<float>(count);
        missing.Resize(count);
        distance.Resize(count);
        var links = cells.Links.AsSpan();
        var d = distance.AsSpan();
        MarkMissingLinks(links, missing.AsSpan());
        SeedBoundary(links, missing.AsSpan(), d, cellSize);
        SweepForward(links, d, cellSize);
        SweepBackwardAndKeep(links, d, cells.Kept.AsSpan(), cellSize, radius + cellSize * 0.5f - cellSize * 1e-3f);
    }

    /// <summary>Which of its four links each cell lacks, one bit per direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarkMissingLinks(ReadOnlySpan<CellLinks> links, Span<byte> missing)
    {
        for (var c = 0; c < links.Length; c++)
        {
            ref readonly var l = ref links[c];
            missing[c] = (byte)((l.MinusX < 0 ? MissingMinusX : 0) | (l.PlusZ < 0 ? MissingPlusZ : 0)
                | (l.PlusX < 0 ? MissingPlusX : 0) | (l.MinusZ < 0 ? MissingMinusZ : 0));
        }
    }

    /// <summary>
    /// Half a cell for a cell beside the boundary, half a diagonal for one whose neighbours lack a link round one of
    /// its corners, and unknown (infinite) for the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SeedBoundary(ReadOnlySpan<CellLinks> links, ReadOnlySpan<byte> missing, Span<float> distance, float cell)
    {
        var halfDiagonal = cell * MathF.Sqrt(2f) * 0.5f;
        for (var c = 0; c < links.Length; c++)
        {
            if (missing[c] != 0)
            {
                distance[c] = cell * 0.5f;
                continue;
            }
            ref readonly var l = ref links[c];
            var corner = (missing[l.MinusX] & MissingAlongZ) | (missing[l.PlusX] & MissingAlongZ)
                | (missing[l.PlusZ] & MissingAlongX) | (missing[l.MinusZ] & MissingAlongX);
            distance[c] = corner != 0 ? halfDiagonal : float.PositiveInfinity;
        }
    }

    /// <summary>Carries distances forward in cell order, from the neighbours at -x and -z and their corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SweepForward(ReadOnlySpan<CellLinks> links, Span<float> d, float cell)
    {
        var diagonal = cell * MathF.Sqrt(2f);
        for (var c = 0; c < d.Length; c++)
        {
            ref readonly var l = ref links[c];
            var best = d[c];
            if (l.MinusX >= 0)
            {
                Lower(ref best, d[l.MinusX] + cell);
                var corner = links[l.MinusX].MinusZ;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
            }
            if (l.MinusZ >= 0)
            {
                Lower(ref best, d[l.MinusZ] + cell);
                var corner = links[l.MinusZ].PlusX;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
            }
            d[c] = best;
        }
    }

    /// <summary>
    /// Carries distances back in reverse cell order, from the neighbours at +x and +z and their corners, and keeps
    /// the cells whose distance reaches <paramref name="threshold"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SweepBackwardAndKeep(ReadOnlySpan<CellLinks> links, Span<float> d, Span<bool> kept, float cell, float threshold)
    {
        var diagonal = cell * MathF.Sqrt(2f);
        for (var c = d.Length - 1; c >= 0; c--)
        {
            ref readonly var l = ref links[c];
            var best = d[c];
            if (l.PlusX >= 0)
            {
                Lower(ref best, d[l.PlusX] + cell);
                var corner = links[l.PlusX].PlusZ;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
            }
            if (l.PlusZ >= 0)
            {
                Lower(ref best, d[l.PlusZ] + cell);
                var corner = links[l.PlusZ].MinusX;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
            }
            d[c] = best;
            kept[c] = best >= threshold;
        }
    }

    // Distances are never NaN, so a plain comparison does what MathF.Min does, without its NaN and signed-zero handling
    // on the sweeps' dependency chain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lower(ref float best, float candidate)
    {
        if (candidate < best)
        {
            best = candidate;
        }
    }
}
