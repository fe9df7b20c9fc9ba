/*
 * Builds scenes from floors, boxes, ramps and turned slabs and checks where the mesh exists and
 * where its parts are joined. SamplePosition tells whether a spot is walkable and at what height;
 * CalculatePath tells whether two surfaces connect, giving Complete if they do and Partial if the
 * path has to stop short. Most limits are tested from both sides, with one case just inside and
 * one just outside, so a change to the default build settings can turn expectations over. Boxes
 * are also compared with the same shapes in split triangles, which the builder handles by another
 * route.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>Which surfaces become walkable and which neighbouring surfaces connect.</summary>
public sealed class NavMeshSurfaceTests
{
    private readonly NavPath _path = new();

    /// <summary>
    /// Expected values are the query clamped to the range from radius to 10 - radius on each axis.
    /// With radius 0.3, (-0.4, 12) becomes (0.3, 9.7), about 2.4 m away and so within the 5 m
    /// search. With radius 0 the edge itself is walkable.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 5f, 0.3f, 5f)]
    [InlineData(0.3f, 9.9f, 5f, 9.7f, 5f)]
    [InlineData(0.3f, 5f, 0f, 5f, 0.3f)]
    [InlineData(0.3f, -0.4f, 12f, 0.3f, 9.7f)]
    [InlineData(0f, -0.4f, 5f, 0f, 5f)]
    [InlineData(0.5f, 9.9f, 9.9f, 9.5f, 9.5f)]
    public void A_floor_is_walkable_up_to_one_agent_radius_from_its_edges(float radius, float x, float z, float expectedX, float expectedZ)
    {
        var mesh = new NavScene { Settings = new NavMeshBuildSettings { AgentRadius = radius } }.Floor(0f, 0f, 10f, 10f).Build();

        Assert.True(mesh.SamplePosition(new Vector3(x, 0f, z), 5f, out var hit));

        Assert.Equal(expectedX, hit.Position.X, 0.01f);
        Assert.Equal(0f, hit.Position.Y, 0.001f);
        Assert.Equal(expectedZ, hit.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData(0.3f, 0.1f)]
    [InlineData(1.2f, 0.1f)]
    [InlineData(2.5f, 0.05f)]
    public void Round_an_obstacle_a_large_floor_is_walkable_from_one_agent_radius_on(float radius, float cellSize)
    {
        // The radii run from a few cells to fifty (2.5 / 0.05), so the margin has to hold at a
        // distance of many cells as well.
        var mesh = new NavScene { Settings = new NavMeshBuildSettings { AgentRadius = radius, CellSize = cellSize } }
            .Floor(0f, 0f, 20f, 20f)
            .Box(new Vector3(9f, 0f, 9f), new Vector3(11f, 2f, 11f))
            .Build();

        // Within the radius beside the obstacle: moved out to the radius.
        Assert.True(mesh.SamplePosition(new Vector3(11f + radius * 0.5f, 0f, 10f), 5f, out var near));
        // For radius 2.5 the query at x = 12.25 must move to 13.5. Straight out from the side is
        // the shortest way, so z stays at 10.
        Assert.Equal(11f + radius, near.Position.X, 0.01f);
        Assert.Equal(10f, near.Position.Z, 0.01f);
        // Just beyond the radius on two sides, and far from every edge: walkable where they are.
        foreach (var point in new[] { new Vector3(11f + radius + cellSize, 0f, 10f), new Vector3(10f, 0f, 9f - radius - cellSize), new Vector3(5f, 0f, 15f) })
        {
            Assert.True(mesh.SamplePosition(point, 5f, out var hit));
            Assert.Equal(point.X, hit.Position.X, 0.001f);
            Assert.Equal(point.Z, hit.Position.Z, 0.001f);
        }
    }

    /// <summary>
    /// The heights bracket the default step limit between 0.34 and 0.37 m.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.37f, false)]
    [InlineData(0.5f, false)]
    public void A_raised_platform_connects_only_within_the_max_step(float height, bool connects)
    {
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 4f)
            .Box(new Vector3(5f, 0f, 0f), new Vector3(10f, height, 4f), walkable: true)
            .Build();

        var status = mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(8f, height, 2f), _path);

        Assert.Equal(connects ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        // The start stands on the lower floor whether or not the platform connects. The end is
        // checked only when it does, since a Partial path never gets up there.
        Assert.Equal(0f, _path.Corners[0].Y, 0.001f);
        if (connects)
        {
            Assert.Equal(height, _path.End.Y, 0.001f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(45f, true)]
    [InlineData(50f, false)]
    [InlineData(60f, false)]
    public void A_ramp_is_walkable_up_to_the_max_slope(float degrees, bool walkable)
    {
        const float rise = 1f;
        // The rise is fixed and the run follows from the angle: 1.73 m at 30 degrees, 1 m at 45
        // and 0.58 m at 60.
        var run = rise / MathF.Tan(degrees * MathF.PI / 180f);
        // The upper floor starts where the ramp ends, 1 m up. If the ramp is rejected, that height
        // is too much for a step and the path can only be Partial.
        var mesh = new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Quad(new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(4f + run, rise, 4f), new Vector3(4f + run, rise, 0f))
            .Floor(4f + run, 0f, 8f + run, 4f, top: rise)
            .Build();

        var status = mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(7f + run, rise, 2f), _path);

        Assert.Equal(walkable ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        // Samples the middle of the ramp, at half the rise. The 5 cm limit keeps either floor from
        // answering in its place.
        var onRamp = mesh.SamplePosition(new Vector3(4f + run / 2f, rise / 2f, 2f), 0.05f, out var hit);
        Assert.Equal(walkable, onRamp);
        if (walkable)
        {
            Assert.Equal(rise / 2f, hit.Position.Y, 0.01f);
        }
    }

    /// <summary>
    /// Holds the box's height, whether it is walkable, and the surface height expected at its
    /// middle, where null means nothing walkable within 0.5 m.
    /// </summary>
    public static TheoryData<float, bool, float?> Blocks => new()
    {
        // A box taller than a step hides the floor under it and around it, by the agent radius.
        { 1f, false, null },
        // A low box still covers the floor it rests on; its own top is not walkable.
        { 0.2f, false, null },
        // A low walkable box is stood on instead of the floor under it.
        { 0.2f, true, 0.2f },
        // Something thinner than the height tolerance lying on the floor leaves it walkable.
        { 0.005f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_box_resting_on_a_floor_covers_the_floor_under_it(float height, bool walkable, float? surfaceHeight)
    {
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 10f)
            .Box(new Vector3(4f, 0f, 4f), new Vector3(6f, height, 6f), walkable)
            .Build();

        // A covering box spans 4 to 6 and closes the floor from 3.7 to 6.3, so the nearest open
        // floor is 1.3 m from the centre and this 0.5 m search cannot reach it.
        var found = mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.5f, out var hit);

        Assert.Equal(surfaceHeight.HasValue, found);
        if (surfaceHeight is { } expected)
        {
            Assert.Equal(expected, hit.Position.Y, 0.001f);
            Assert.Equal(5f, hit.Position.X, 0.001f);
        }
        else
        {
            // The nearest walkable point is beyond the box's side plus the radius.
            Assert.True(mesh.SamplePosition(new Vector3(5f, 0f, 5f), 5f, out var outside));
            // The closed area is roughly square, so the larger of the two axis offsets is
            // measured. Half the box plus the radius is 1.3, and 1.25 leaves 5 cm of slack.
            Assert.True(MathF.Max(MathF.Abs(outside.Position.X - 5f), MathF.Abs(outside.Position.Z - 5f)) >= 1.25f, $"{outside.Position}");
        }
    }

    [Theory]
    [InlineData(1.5f, NavPathStatus.Partial)]
    [InlineData(2f, NavPathStatus.Complete)]
    public void A_floor_under_a_ceiling_needs_the_agent_height_free(float ceiling, NavPathStatus expected)
    {
        // The ceiling reaches 1 m past the floor on both Z sides, so there is no way round it and
        // the path has to pass beneath.
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 10f)
            .Box(new Vector3(3f, ceiling, -1f), new Vector3(7f, ceiling + 0.2f, 11f))
            .Build();

        Assert.Equal(expected, mesh.CalculatePath(new Vector3(1f, 0f, 5f), new Vector3(9f, 0f, 5f), _path));
    }

    [Fact]
    public void A_floor_under_a_high_bridge_stays_walkable_beneath_it()
    {
        // The bridge is half a metre thick, so its underside is at 2 m, the clearance that the
        // ceiling test accepts.
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 10f)
            .Floor(4f, 0f, 6f, 10f, top: 2.5f)
            .Build();

        // With a 0.1 m limit each query can see only its own level, although both share the same X
        // and Z.
        Assert.True(mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, out var below));
        Assert.True(mesh.SamplePosition(new Vector3(5f, 2.5f, 5f), 0.1f, out var above));
        Assert.Equal(0f, below.Position.Y, 0.001f);
        Assert.Equal(2.5f, above.Position.Y, 0.001f);
        Assert.NotEqual(below.Polygon, above.Polygon);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 5f), new Vector3(9f, 0f, 5f), _path));
        // Two corners mean a straight line: the bridge overhead must not cut a hole or a margin
        // into the floor below.
        Assert.Equal(2, _path.Corners.Length);
        // Nothing leads up to the bridge, so a goal on it is only approached.
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(1f, 0f, 5f), new Vector3(5f, 2.5f, 5f), _path));
    }

    [Fact]
    public void Boxes_give_the_same_mesh_as_the_same_shapes_in_general_triangles()
    {
        // The general path is taken when a box's faces are split at their centres (no longer a plain box).
        var plain = new NavScene()
            .Floor(0f, 0f, 6f, 6f)
            .Box(new Vector3(2.03f, 0f, 1f), new Vector3(2.61f, 1.5f, 4.4f))
            .Box(new Vector3(3.5f, 0f, 3.5f), new Vector3(5f, 0.25f, 5f), walkable: true)
            .Floor(6.02f, 1f, 9f, 5f, top: 0.1f)
            .Build();
        // The slabs repeat what Floor builds, a box reaching half a metre below its top, so the
        // last one runs from -0.4 to 0.1.
        var general = new NavScene()
            .Add(SplitFaces(NavMeshShapes.Box(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 0f, 6f))), walkable: true)
            .Add(SplitFaces(NavMeshShapes.Box(new Vector3(2.03f, 0f, 1f), new Vector3(2.61f, 1.5f, 4.4f))), walkable: false)
            .Add(SplitFaces(NavMeshShapes.Box(new Vector3(3.5f, 0f, 3.5f), new Vector3(5f, 0.25f, 5f))), walkable: true)
            .Add(SplitFaces(NavMeshShapes.Box(new Vector3(6.02f, -0.4f, 1f), new Vector3(9f, 0.1f, 5f))), walkable: true)
            .Build();

        // The grid begins outside the floors and ends past their far edges, so misses are compared
        // as well as hits.
        for (var x = -0.25f; x < 9.5f; x += 0.25f)
        {
            for (var z = -0.25f; z < 6.5f; z += 0.25f)
            {
                var point = new Vector3(x, 0.3f, z);
                // From y = 0.3 a reach of 0.4 takes in all the walkable tops, at 0, 0.1 and 0.25.
                var found = plain.SamplePosition(point, 0.4f, out var a);
                Assert.Equal(found, general.SamplePosition(point, 0.4f, out var b));
                Assert.Equal(a.Position, b.Position, new Vector3Comparer(1e-4f));
            }
        }
        // The way leads round the wall, over the 2 cm gap at x = 6 and up the 0.1 m step, so the
        // split shapes must connect and not merely match in position.
        Assert.Equal(NavPathStatus.Complete, general.CalculatePath(new Vector3(0.5f, 0f, 2f), new Vector3(8f, 0.1f, 3f), _path));
    }

    [Fact]
    public void The_top_of_a_source_that_is_not_walkable_is_not_on_the_mesh()
    {
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 10f)
            .Box(new Vector3(20f, 0f, 0f), new Vector3(30f, 0.1f, 10f))
            .Build();

        // The floor's walkable part ends at x = 9.7, over 15 m away, so a hit could only come from
        // the box's top.
        Assert.False(mesh.SamplePosition(new Vector3(25f, 0.1f, 5f), 2f, out _));
    }

    [Theory]
    // gap between the two floors, shift of both off the grid, expected
    [InlineData(0f, 0f, NavPathStatus.Complete)]
    [InlineData(0.03f, 0.013f, NavPathStatus.Complete)]
    [InlineData(0.05f, 0f, NavPathStatus.Complete)]
    [InlineData(0.049f, 0.027f, NavPathStatus.Complete)]
    [InlineData(0.07f, 0.013f, NavPathStatus.Partial)]
    [InlineData(0.08f, 0.061f, NavPathStatus.Partial)]
    [InlineData(0.2f, 0f, NavPathStatus.Partial)]
    [InlineData(1f, 0.04f, NavPathStatus.Partial)]
    public void Floors_side_by_side_connect_when_their_edges_are_within_the_tolerance(float gap, float shift, NavPathStatus expected)
    {
        // The shift moves both facing edges together, for instance to 4.027 and 4.076 for a gap of
        // 0.049. The result must follow the gap and not where the edges fall within the cells.
        var mesh = new NavScene()
            .Floor(shift, 0f, 4f + shift, 4f)
            .Floor(4f + shift + gap, 0f, 8f + shift + gap, 4f)
            .Build();

        Assert.Equal(expected, mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(7f, 0f, 2f), _path));
    }

    /// <summary>
    /// With 0.2 m cells a gap of 0.08 is less than half a cell and must still separate the floors,
    /// while with 0.05 m cells 0.045 must connect and 0.06 must not.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.04f, NavPathStatus.Complete)]
    [InlineData(0.2f, 0.08f, NavPathStatus.Partial)]
    [InlineData(0.05f, 0.045f, NavPathStatus.Complete)]
    [InlineData(0.05f, 0.06f, NavPathStatus.Partial)]
    public void The_connect_tolerance_does_not_depend_on_the_cell_size(float cellSize, float gap, NavPathStatus expected)
    {
        var mesh = new NavScene { Settings = new NavMeshBuildSettings { CellSize = cellSize } }
            .Floor(0.013f, 0f, 4.013f, 4f)
            .Floor(4.013f + gap, 0f, 8f, 4f)
            .Build();

        Assert.Equal(expected, mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(7f, 0f, 2f), _path));
    }

    [Theory]
    [InlineData(0.03f, NavPathStatus.Complete)]
    [InlineData(0.12f, NavPathStatus.Partial)]
    public void Turned_floors_connect_by_the_gap_across_their_edges(float gap, NavPathStatus expected)
    {
        // At 30 degrees the facing edges run along neither axis, so a gap measured along X or Z
        // would come out larger than the real one.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        var size = new Vector3(4f, 0.5f, 4f);
        // Before turning, the slabs cover x from 0 to 4 and from 4 + gap to 8 + gap, with their
        // tops at 0. Centres and query points go through the same turn, which keeps that layout.
        var mesh = new NavScene()
            .Add(NavMeshShapes.Box(Vector3.Transform(new Vector3(2f, -0.25f, 2f), turn), size, turn), walkable: true)
            .Add(NavMeshShapes.Box(Vector3.Transform(new Vector3(6f + gap, -0.25f, 2f), turn), size, turn), walkable: true)
            .Build();

        var status = mesh.CalculatePath(Vector3.Transform(new Vector3(1f, 0f, 2f), turn), Vector3.Transform(new Vector3(7f, 0f, 2f), turn), _path);

        Assert.Equal(expected, status);
    }

    [Fact]
    public void A_block_pushed_into_a_gap_closes_it()
    {
        // Build passes the builder a copy of the scene's lists, and Box adds to the same scene, so
        // the second Build below sees both floors and the block.
        var scene = new NavScene().Floor(0f, 0f, 4f, 4f).Floor(5f, 0f, 9f, 4f);
        var start = new Vector3(1f, 0f, 2f);
        var goal = new Vector3(8f, 0f, 2f);
        // Shows first that the 1 m gap does separate the floors, so the later Complete is owed to
        // the block.
        Assert.Equal(NavPathStatus.Partial, scene.Build().CalculatePath(start, goal, _path));

        // The block stands on the ground below, its top level with the floors, 2 cm short of the far edge.
        scene.Box(new Vector3(4f, -2f, 0.5f), new Vector3(4.98f, 0f, 3.5f), walkable: true);

        Assert.Equal(NavPathStatus.Complete, scene.Build().CalculatePath(start, goal, _path));
    }

    /// <summary>Splits every triangle into three around its centroid.</summary>
    private static Vector3[] SplitFaces(Vector3[] triangles)
    {
        var split = new List<Vector3>();
        // Takes whole triangles only: a length that is not a multiple of three would read past the
        // end.
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var centre = (triangles[i] + triangles[i + 1] + triangles[i + 2]) / 3f;
            // Each new triangle keeps one edge of the old one in its order and adds the centre
            // last, so all three face the same way as the old one. Three vertices become nine, and
            // the surface itself does not change.
            split.AddRange([triangles[i], triangles[i + 1], centre, triangles[i + 1], triangles[i + 2], centre, triangles[i + 2], triangles[i], centre]);
        }
        return [.. split];
    }
}
