/*
 * Checks two properties of the rasteriser's column spans. The first test sets the source and the
 * cover flag of a ColumnSpan in both orders and reads them back. The second loads a tilted box,
 * rasterises it into a heightfield and compares each column's span with heights that SampledRange
 * works out from the box's centre, size and rotation, without its triangles. SampledRange cuts the
 * box with vertical lines and leaves each cut to VerticalHit.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>What the rasteriser's column spans hold: their packed fields, and the whole solid of a tilted box.</summary>
public sealed class HeightfieldSpanTests
{
    private const float CellSize = 0.1f;

    /// <summary>
    /// Zero and int.MaxValue are the ends of the non-negative range. At the top all 31 value bits
    /// are set, so a flag sharing one of them would change what is read back.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(int.MaxValue, false)]
    [InlineData(int.MaxValue, true)]
    public void A_spans_source_and_cover_flag_are_kept_apart_whichever_is_set_first(int source, bool covers)
    {
        var sourceFirst = new ColumnSpan { Source = source, Covers = covers };
        var coversFirst = new ColumnSpan { Covers = covers, Source = source };
        // Set over other values, so that neither setter keeps bits of the old one.
        var changed = new ColumnSpan { Source = 12345, Covers = !covers };
        changed.Covers = covers;
        changed.Source = source;

        foreach (var span in new[] { sourceFirst, coversFirst, changed })
        {
            Assert.Equal(source, span.Source);
            Assert.Equal(covers, span.Covers);
        }
    }

    public static TheoryData<string, float, float> TiltedBoxes => new()
    {
        // A ramp as the levels have them: tilted along x, edges running across many columns.
        { "ramp", 0f, 10f },
        { "steep ramp", 0f, 40f },
        // Turned about y as well, so that no edge runs along the grid.
        { "turned ramp", 27f, 12f },
    };

    [Theory]
    [MemberData(nameof(TiltedBoxes))]
    public void A_tilted_boxs_column_spans_hold_all_of_the_solid_over_each_column(string name, float yawDegrees, float tiltDegrees)
    {
        _ = name;
        // The right-hand factor acts first: the box is tilted about its own z axis, and the tilted
        // box is then turned about the vertical.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        var centre = new Vector3(1.53f, 0.4f, 1.27f);
        var size = new Vector3(2.2f, 0.2f, 0.9f);
        var scratch = new NavBuildScratch();
        var triangles = scratch.Triangles;
        // The slope limit of 45 degrees lies above the steepest case's 40. The triangles must be
        // loaded before the field is laid around them, and the field must exist before the
        // rasteriser fills it.
        triangles.Load([new NavMeshSource(NavMeshShapes.Box(centre, size, rotation), true, 1)], 45f);
        var field = Heightfield.Around(triangles, CellSize, CellSize, scratch);
        new SpanRasterizer(field, triangles, 0f, scratch).Run();

        var checkedColumns = 0;
        for (var z = 0; z < field.Depth; z++)
        {
            for (var x = 0; x < field.Width; x++)
            {
                // A column that all sample lines miss may still be clipped at a corner, so nothing
                // is asserted about it.
                if (!SampledRange(field, x, z, centre, size, rotation, out var lo, out var hi))
                {
                    continue;
                }
                var head = field.ColumnHead[z * field.Width + x];
                Assert.True(head >= 0, $"column ({x}, {z}) has solid over it but no span");
                var span = field.Spans[head];
                // The check is one-sided. Samples can only underestimate the solid's range, so a
                // larger span is accepted and a smaller one fails; 1e-4 allows for rounding.
                Assert.True(span.Lo <= lo + 1e-4f && span.Hi >= hi - 1e-4f, $"column ({x}, {z}): span {span.Lo}..{span.Hi}, solid {lo}..{hi}");
                checkedColumns++;
            }
        }
        // Without this the test would pass if the samples missed the box everywhere.
        Assert.NotEqual(0, checkedColumns);
        scratch.Release();
    }

    /// <summary>The heights the box takes on vertical lines through a grid of points inside the column's square.</summary>
    private static bool SampledRange(Heightfield field, int x, int z, Vector3 centre, Vector3 size, Quaternion rotation, out float lo, out float hi)
    {
        const int Samples = 9;
        lo = float.PositiveInfinity;
        hi = float.NegativeInfinity;
        var inverse = Quaternion.Inverse(rotation);
        // The line is turned into the box's frame, where the box is axis-aligned. Rotation keeps
        // lengths and each line starts at world height 0, so the distance along it is the world
        // height.
        var up = Vector3.Transform(Vector3.UnitY, inverse);
        for (var i = 0; i < Samples; i++)
        {
            for (var j = 0; j < Samples; j++)
            {
                // Samples run from 0.01 to 0.99 of the cell, clear of the borders shared with
                // neighbours: i = 0 gives 0.01, i = 4 gives 0.5 and i = 8 gives 0.99.
                var px = field.OriginX + (x + 0.01f + 0.98f * i / (Samples - 1)) * CellSize;
                var pz = field.OriginZ + (z + 0.01f + 0.98f * j / (Samples - 1)) * CellSize;
                var origin = Vector3.Transform(new Vector3(px, 0f, pz) - centre, inverse);
                if (VerticalHit(origin, up, size * 0.5f, out var enter, out var exit))
                {
                    lo = MathF.Min(lo, enter);
                    hi = MathF.Max(hi, exit);
                }
            }
        }
        return lo <= hi;
    }

    /// <summary>Where the line origin + t * direction runs inside the box of half extents <paramref name="half"/> about the origin.</summary>
    private static bool VerticalHit(Vector3 origin, Vector3 direction, Vector3 half, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // A line parallel to this pair of faces would divide by almost zero. It either misses
            // the box or is not limited by this axis; the two unturned ramps come here for z.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > half[axis])
                {
                    return false;
                }
                continue;
            }
            var a = (-half[axis] - o) / d;
            var b = (half[axis] - o) / d;
            // A negative direction swaps the two crossings, hence Min and Max. With half extent
            // 0.1, o = 0 and d = -0.5, a is 0.2 and b is -0.2, and the line is inside from -0.2 to
            // 0.2.
            enter = MathF.Max(enter, MathF.Min(a, b));
            exit = MathF.Min(exit, MathF.Max(a, b));
        }
        return enter <= exit;
    }
}
