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
    public static void Run(WalkableCells cells, float cellSize, float radius)
    {
        var count = cells.Count;
        if (radius <= 0f)
        {
            cells.Kept.Fill(count, true);
            return;
        }
        cells.Kept.Resize(count);
        using var distance = new PooledList<float>(count);
        distance.Resize(count);
        var links = cells.Links.AsSpan();
        var d = distance.AsSpan();
        SeedAndSweepForward(links, d, cellSize);
        SweepBackwardAndKeep(links, d, cells.Kept.AsSpan(), cellSize, radius + cellSize * 0.5f - cellSize * 1e-3f);
    }

    /// <summary>
    /// Seeds each cell, half a cell beside a missing link, half a diagonal where its neighbours lack a link round one
    /// of its corners, unknown (infinite) otherwise, and carries distances forward in cell order from the neighbours
    /// at -x and -z and their corners. Those come earlier in cell order, so they are final for this sweep when read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SeedAndSweepForward(ReadOnlySpan<CellLinks> links, Span<float> d, float cell)
    {
        var half = cell * 0.5f;
        var halfDiagonal = cell * MathF.Sqrt(2f) * 0.5f;
        var diagonal = cell * MathF.Sqrt(2f);
        // The cell at -x is usually the one just done: its distance is taken from a register, not read back from memory,
        // and added last, which keeps the chain from cell to cell short.
        var previous = float.PositiveInfinity;
        for (var c = 0; c < d.Length; c++)
        {
            ref readonly var l = ref links[c];
            if ((l.MinusX | l.PlusZ | l.PlusX | l.MinusZ) < 0)
            {
                // On the boundary: nothing can come closer than its own seed.
                d[c] = half;
                previous = half;
                continue;
            }
            ref readonly var left = ref links[l.MinusX];
            ref readonly var right = ref links[l.PlusX];
            ref readonly var front = ref links[l.PlusZ];
            ref readonly var back = ref links[l.MinusZ];
            var best = (left.MinusZ | left.PlusZ | right.MinusZ | right.PlusZ | front.MinusX | front.PlusX | back.MinusX | back.PlusX) < 0
                ? halfDiagonal
                : float.PositiveInfinity;
            if (left.MinusZ >= 0)
            {
                Lower(ref best, d[left.MinusZ] + diagonal);
            }
            Lower(ref best, d[l.MinusZ] + cell);
            if (back.PlusX >= 0)
            {
                Lower(ref best, d[back.PlusX] + diagonal);
            }
            Lower(ref best, (l.MinusX == c - 1 ? previous : d[l.MinusX]) + cell);
            d[c] = best;
            previous = best;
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
        // As in the forward sweep, the neighbour just done (+x) comes from a register and is added last.
        var previous = float.PositiveInfinity;
        for (var c = d.Length - 1; c >= 0; c--)
        {
            ref readonly var l = ref links[c];
            var best = d[c];
            if (l.PlusZ >= 0)
            {
                Lower(ref best, d[l.PlusZ] + cell);
                var corner = links[l.PlusZ].MinusX;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
            }
            if (l.PlusX >= 0)
            {
                var corner = links[l.PlusX].PlusZ;
                if (corner >= 0)
                {
                    Lower(ref best, d[corner] + diagonal);
                }
                Lower(ref best, (l.PlusX == c + 1 ? previous : d[l.PlusX]) + cell);
            }
            d[c] = best;
            previous = best;
            kept[c] = best >= threshold;
        }
    }

    // Distances are never NaN nor negative zero, so the processor's own minimum gives what MathF.Min does, without
    // its NaN and signed-zero handling on the sweeps' dependency chain, and without a branch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lower(ref float best, float candidate) => best = float.MinNative(best, candidate);
}
