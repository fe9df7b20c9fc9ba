using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Shrinks the walkable cells by the agent radius: keeps the cells whose centre lies at least the radius plus
/// half a cell inside the walkable area, so that the kept cells' squares end one radius from the edge. Distances
/// come from a two-sweep chamfer transform over the cell links, seeded at the boundary: half a cell beside a
/// missing link, half a diagonal at a missing corner.
/// </summary>
/// <remarks>
/// Only a band of columns around the cells with a missing link is swept. Every distance is a seed plus steps of at
/// least a cell, each step moving at most one column along either axis, and every seed lies within one column of a
/// cell with a missing link; so a cell farther out than the band reaches the threshold whatever the sweeps would
/// give it, and is kept. Within the band, a distance below the threshold comes from a chain of such distances,
/// all inside the band, so the cells outside it (read as unknown) change no decision.
/// </remarks>
internal static class CellErosion
{
    public static void Run(in WalkableCells cells, float cellSize, float radius, NavBuildScratch scratch)
    {
        var count = cells.Count;
        // Every cell is kept where the agent has no radius, and beyond the band where it has one.
        cells.Kept.Fill(count, true);
        if (radius <= 0f)
        {
            return;
        }
        var threshold = radius + cellSize * 0.5f - cellSize * 1e-3f;
        var band = FindBand(cells, cellSize, threshold, scratch);
        var distance = scratch.Distance;
        distance.Fill(count, float.PositiveInfinity);
        var links = cells.Links.AsSpan();
        var d = distance.AsSpan();
        var columnStart = cells.ColumnStart.AsSpan();
        var rows = band.AsSpan();
        var width = cells.Width;
        for (var z = 0; z < cells.Depth; z++)
        {
            var row = rows.Slice(z * width, width);
            for (var x = 0; (x = NextRun(row, x, out var end)) >= 0; x = end)
            {
                SeedAndSweepForward(links, d, cellSize, columnStart[z * width + x], columnStart[z * width + end]);
            }
        }
        var kept = cells.Kept.AsSpan();
        for (var z = cells.Depth - 1; z >= 0; z--)
        {
            var row = rows.Slice(z * width, width);
            for (var end = width; (end = PreviousRun(row, end, out var start)) >= 0; end = start)
            {
                SweepBackwardAndKeep(links, d, kept, cellSize, threshold, columnStart[z * width + start], columnStart[z * width + end]);
            }
        }
    }

    /// <summary>
    /// The columns to sweep, as one byte per column: those within a number of columns (along both axes) of a cell
    /// with a missing link, where that number of cells plus the smallest seed, half a diagonal, reaches the threshold
    /// with room for rounding.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PooledList<byte> FindBand(in WalkableCells cells, float cell, float threshold, NavBuildScratch scratch)
    {
        var columns = cells.Width * cells.Depth;
        var halfDiagonal = cell * MathF.Sqrt(2f) * 0.5f;
        // Rounding over a chain of n steps is far below n * 1e-5 of its length; the chain is threshold / cell steps long.
        var slack = cell * 1e-2f + threshold * (threshold / cell) * 1e-5f;
        var reach = (int)MathF.Ceiling((threshold - halfDiagonal + slack) / cell);
        var seeds = scratch.Band;
        seeds.Fill(columns, 0);
        var marks = seeds.AsSpan();
        var links = cells.Links.AsSpan();
        var all = cells.Cells.AsSpan();
        // Two cells' links per vector: only where a link is missing are the cells looked at.
        var words = MemoryMarshal.Cast<CellLinks, int>(links);
        var c = 0;
        for (; c + 2 <= links.Length; c += 2)
        {
            var missing = Vector256.LessThan(Vector256.Create<int>(words[(c * 4)..]), Vector256<int>.Zero).ExtractMostSignificantBits();
            if ((missing & 0xF) != 0)
            {
                Mark(marks, in all[c], cells.Width);
            }
            if ((missing & 0xF0) != 0)
            {
                Mark(marks, in all[c + 1], cells.Width);
            }
        }
        if (c < links.Length && (links[c].MinusX | links[c].PlusZ | links[c].PlusX | links[c].MinusZ) < 0)
        {
            Mark(marks, in all[c], cells.Width);
        }
        var across = scratch.BandAcross;
        across.Resize(columns);
        Dilate(marks, across.AsSpan(), reach, 1);
        // Spreading along a row may carry marks round into the next row's other end: more columns swept, none missed.
        Dilate(across.AsSpan(), marks, reach, cells.Width);
        return seeds;
    }

    private static void Mark(Span<byte> columns, in WalkableCell cell, int width) => columns[cell.Z * width + cell.X] = 1;

    /// <summary>Sets each of <paramref name="to"/> to whether <paramref name="from"/> is set within <paramref name="reach"/> steps of <paramref name="stride"/>.</summary>
    private static void Dilate(ReadOnlySpan<byte> from, Span<byte> to, int reach, int stride)
    {
        from.CopyTo(to);
        for (var k = 1; k <= reach; k++)
        {
            var shift = k * stride;
            if (shift >= from.Length)
            {
                break;
            }
            OrInto(from[shift..], to[..^shift]);
            OrInto(from[..^shift], to[shift..]);
        }
    }

    private static void OrInto(ReadOnlySpan<byte> from, Span<byte> to)
    {
        var i = 0;
        for (; i + Vector<byte>.Count <= to.Length; i += Vector<byte>.Count)
        {
            (new Vector<byte>(from[i..]) | new Vector<byte>(to[i..])).CopyTo(to[i..]);
        }
        for (; i < to.Length; i++)
        {
            to[i] |= from[i];
        }
    }

    /// <summary>The first marked column at or after <paramref name="from"/>, or -1, and where its run ends.</summary>
    private static int NextRun(ReadOnlySpan<byte> row, int from, out int end)
    {
        var start = row[from..].IndexOfAnyExcept((byte)0);
        end = 0;
        if (start < 0)
        {
            return -1;
        }
        start += from;
        var length = row[start..].IndexOf((byte)0);
        end = length < 0 ? row.Length : start + length;
        return start;
    }

    /// <summary>The end of the last marked run before <paramref name="before"/>, or -1, and where that run starts.</summary>
    private static int PreviousRun(ReadOnlySpan<byte> row, int before, out int start)
    {
        var last = row[..before].LastIndexOfAnyExcept((byte)0);
        start = 0;
        if (last < 0)
        {
            return -1;
        }
        start = row[..last].LastIndexOf((byte)0) + 1;
        return last + 1;
    }

    /// <summary>
    /// Seeds each cell of first..end, half a cell beside a missing link, half a diagonal where its neighbours lack a
    /// link round one of its corners, unknown (infinite) otherwise, and carries distances forward in cell order from
    /// the neighbours at -x and -z and their corners. Those come earlier in cell order, so they are final for this
    /// sweep when read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SeedAndSweepForward(ReadOnlySpan<CellLinks> links, Span<float> d, float cell, int first, int end)
    {
        var half = cell * 0.5f;
        var halfDiagonal = cell * MathF.Sqrt(2f) * 0.5f;
        var diagonal = cell * MathF.Sqrt(2f);
        // The cell at -x is usually the one just done: its distance is taken from a register, not read back from memory,
        // and added last, which keeps the chain from cell to cell short.
        var previous = first > 0 ? d[first - 1] : float.PositiveInfinity;
        for (var c = first; c < end; c++)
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
    /// Carries distances back in reverse cell order over first..end, from the neighbours at +x and +z and their
    /// corners, and keeps the cells whose distance reaches <paramref name="threshold"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SweepBackwardAndKeep(ReadOnlySpan<CellLinks> links, Span<float> d, Span<bool> kept, float cell, float threshold, int first, int end)
    {
        var diagonal = cell * MathF.Sqrt(2f);
        // As in the forward sweep, the neighbour just done (+x) comes from a register and is added last.
        var previous = end < d.Length ? d[end] : float.PositiveInfinity;
        for (var c = end - 1; c >= first; c--)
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
