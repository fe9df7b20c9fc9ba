/*
 * Runs path queries on small scenes and checks the status, corners, length and recorded links they
 * leave in the NavPath. Each test builds its mesh with NavScene and passes _path to CalculatePath,
 * which returns the status and also stores it in the path. A goal that cannot be reached gives a
 * Partial path to the closest point, while a start off the mesh or a non-finite point gives
 * Invalid and an empty path. Some tests query twice into the same _path to show that nothing of
 * the earlier result remains.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>Path queries: corners, statuses, projection onto the mesh, and reuse of the path object.</summary>
public sealed class NavMeshPathTests
{
    private readonly NavPath _path = new();

    [Fact]
    public void A_straight_line_on_one_floor_has_two_corners()
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f, top: 0.5f).Build();
        var start = new Vector3(1f, 0.5f, 1f);
        var goal = new Vector3(8f, 0.5f, 6f);

        var status = mesh.CalculatePath(start, goal, _path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(NavPathStatus.Complete, _path.Status);
        Assert.Equal([start, goal], _path.Corners.ToArray());
        Assert.Equal(Vector3.Distance(start, goal), _path.Length, 0.001f);
        Assert.True(_path.Links.IsEmpty);
    }

    [Fact]
    public void A_path_round_an_inner_corner_keeps_about_the_agent_radius_from_it()
    {
        // The two floors form an L whose inner corner is at (2, 8). Start and goal each lie about
        // 7.07 m from it, so the straight line between them leaves the floor.
        var mesh = new NavScene().Floor(0f, 0f, 2f, 10f).Floor(2f, 8f, 10f, 10f).Build();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(9f, 0f, 9f), _path));

        var inner = new Vector2(2f, 8f);
        var corners = _path.Corners;
        // Without this check a path of two corners would skip the loop below and its distances
        // would never be tested.
        Assert.True(corners.Length >= 3);
        for (var i = 1; i < corners.Length - 1; i++)
        {
            var distance = Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), inner);
            // Allows 5 cm less and 15 cm more than the 0.3 m radius.
            Assert.InRange(distance, 0.25f, 0.45f);
        }
        // Hugging the corner: the two legs through the corner itself are 14.14 m, round a 0.3 m arc 14.5 m.
        Assert.InRange(_path.Length, 14.4f, 14.7f);
    }

    [Fact]
    public void A_wall_standing_on_the_floor_forces_a_detour_round_its_end()
    {
        // The wall begins at the floor's edge, z = 0, so the only way past is the opening between
        // its end at z = 7 and the far edge at z = 10.
        var wallMin = new Vector3(4.8f, 0f, 0f);
        var wallMax = new Vector3(5.2f, 2f, 7f);
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Box(wallMin, wallMax).Build();
        var start = new Vector3(2f, 0f, 2f);
        var goal = new Vector3(8f, 0f, 2f);

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(start, goal, _path));

        var corners = _path.Corners;
        Assert.True(corners.Length >= 4);
        // Round the wall's end kept one radius clear: about 12.7 m against 6 m straight through.
        Assert.InRange(_path.Length, 12.4f, 12.9f);
        for (var i = 1; i < corners.Length; i++)
        {
            // The wall is grown by 0.25 m, not by the full 0.3 m radius, so a path that just keeps
            // the radius passes with 5 cm to spare.
            Assert.False(
                SegmentCrossesRectangle(corners[i - 1], corners[i], wallMin.X - 0.25f, wallMax.X + 0.25f, wallMax.Z + 0.25f),
                $"leg {corners[i - 1]} to {corners[i]} passes the wall");
        }
    }

    [Fact]
    public void A_goal_beyond_a_gap_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var mesh = new NavScene().Floor(0f, 0f, 4f, 4f).Floor(6f, 0f, 10f, 4f).Build();

        var status = mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(8f, 0f, 3f), _path);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.Equal(NavPathStatus.Partial, _path.Status);
        // The first floor ends at x = 4, less the 0.3 m margin. Z stays at the goal's own 3, as
        // that is the nearest point on this edge.
        Assert.Equal(3.7f, _path.End.X, 0.01f);
        Assert.Equal(3f, _path.End.Z, 0.01f);
    }

    [Fact]
    public void A_goal_off_the_mesh_gives_a_partial_path_toward_it()
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Build();

        var status = mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 30f), _path);

        Assert.Equal(NavPathStatus.Partial, status);
        // A finite goal off the mesh is not an error: z = 30 is pulled back to the walkable edge
        // at 10 - 0.3, and x is kept.
        Assert.Equal(new Vector3(5f, 0f, 9.7f), _path.End, new Vector3Comparer(0.01f));
    }

    /// <summary>
    /// The first three starts are off the mesh: 10.3 m past the walkable edge, 3 m above the floor
    /// and 1.5 m below it. The search does not reach equally far both ways, as a start 1.5 m above
    /// the floor is accepted in Start_and_goal_are_moved_onto_the_mesh_within_the_search_extent.
    /// The last three pairs hold a NaN or an infinity in the start or the goal.
    /// </summary>
    public static TheoryData<Vector3, Vector3> InvalidQueries => new()
    {
        // The start is beyond the search extent of the mesh.
        { new Vector3(5f, 0f, 20f), new Vector3(5f, 0f, 5f) },
        { new Vector3(5f, 3f, 5f), new Vector3(5f, 0f, 5f) },
        { new Vector3(5f, -1.5f, 5f), new Vector3(5f, 0f, 5f) },
        { new Vector3(float.NaN, 0f, 5f), new Vector3(5f, 0f, 5f) },
        { new Vector3(1f, 0f, 1f), new Vector3(5f, float.NaN, 5f) },
        { new Vector3(1f, 0f, 1f), new Vector3(float.PositiveInfinity, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(InvalidQueries))]
    public void Queries_from_off_the_mesh_or_with_non_finite_points_are_invalid(Vector3 start, Vector3 goal)
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Build();
        // Fills the path with a good result first, so the checks below show that an invalid query
        // clears it.
        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f), _path);

        var status = mesh.CalculatePath(start, goal, _path);

        Assert.Equal(NavPathStatus.Invalid, status);
        Assert.Equal(NavPathStatus.Invalid, _path.Status);
        Assert.True(_path.Corners.IsEmpty);
        Assert.Equal(0f, _path.Length);
    }

    [Fact]
    public void A_mesh_without_walkable_sources_is_empty_and_answers_invalid()
    {
        // NavScene.Box is not walkable unless asked, so this scene has geometry but no surface to
        // stand on.
        var mesh = new NavScene().Box(Vector3.Zero, new Vector3(10f, 1f, 10f)).Build();

        Assert.True(mesh.IsEmpty);
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(new Vector3(5f, 1f, 5f), new Vector3(6f, 1f, 6f), _path));
        Assert.False(mesh.SamplePosition(new Vector3(5f, 1f, 5f), 10f, out _));
    }

    [Fact]
    public void A_start_equal_to_the_goal_is_a_complete_path_of_one_corner()
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Build();
        var point = new Vector3(4f, 0f, 4f);

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(point, point, _path));

        // The shared point appears once, not as a start and an equal goal.
        Assert.Equal([point], _path.Corners.ToArray());
        Assert.Equal(0f, _path.Length);
    }

    [Fact]
    public void Start_and_goal_are_moved_onto_the_mesh_within_the_search_extent()
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Build();

        // A metre and a half over the floor, and a point inside the edge margin.
        var status = mesh.CalculatePath(new Vector3(5f, 1.5f, 5f), new Vector3(0.1f, 0f, 5f), _path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(5f, 0f, 5f), _path.Corners[0], new Vector3Comparer(0.001f));
        // x = 0.1 lies within the 0.3 m margin and moves inward to 0.3. Moving the goal this
        // little still counts as Complete, unlike a goal far off the mesh.
        Assert.Equal(new Vector3(0.3f, 0f, 5f), _path.End, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Corners_carry_the_heights_of_the_surfaces_they_lie_on()
    {
        // Up a 0.3 step onto a platform and round a pillar standing on it.
        var mesh = new NavScene()
            .Floor(0f, 0f, 10f, 10f)
            .Box(new Vector3(5f, 0f, 0f), new Vector3(10f, 0.3f, 10f), walkable: true)
            .Box(new Vector3(6f, 0.3f, 3f), new Vector3(7f, 2.3f, 10f))
            .Build();

        // The pillar reaches the edge at z = 10, so the path has to swing round its other end at z
        // = 3, which gives corners in the middle whose heights can be checked.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 8f), new Vector3(9f, 0.3f, 8f), _path));

        Assert.True(_path.Corners.Length >= 4);
        foreach (var corner in _path.Corners)
        {
            // The platform begins at x = 5, so a corner exactly on the step is expected at the
            // platform's height.
            var expected = corner.X < 5f ? 0f : 0.3f;
            Assert.Equal(expected, corner.Y, 0.001f);
        }
        Assert.Equal(0.3f, _path.End.Y, 0.001f);
    }

    [Fact]
    public void A_reused_path_holds_only_the_latest_query()
    {
        var mesh = new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Floor(6f, 0f, 10f, 4f)
            .Link(new Vector3(3.8f, 0f, 2f), new Vector3(6.2f, 0f, 2f), bidirectional: false, id: 7)
            .Build();
        // This first query leaves a link at corner 1, which the second, staying on one floor, must
        // remove.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(9f, 0f, 2f), _path));
        Assert.Single(_path.Links.ToArray());

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 1f), _path));

        Assert.Equal(2, _path.Corners.Length);
        Assert.True(_path.Links.IsEmpty);
        // Corner 1 exists in the new path too, so a leftover entry would be found here.
        Assert.False(_path.TryGetLinkAt(1, out _));
        Assert.Equal(1f, _path.Length, 0.001f);
    }

    [Fact]
    public void A_null_path_is_rejected()
    {
        var mesh = new NavScene().Floor(0f, 0f, 10f, 10f).Build();

        Assert.Throws<ArgumentNullException>(() => mesh.CalculatePath(Vector3.Zero, Vector3.One, null!));
    }

    /// <summary>
    /// Looks at X and Z only and has no lower Z bound, because the wall starts at the floor's edge.
    /// The comparisons are strict: a leg running exactly along the border does not count as
    /// crossing.
    /// </summary>
    private static bool SegmentCrossesRectangle(Vector3 a, Vector3 b, float minX, float maxX, float maxZ)
    {
        // Sampled finely: the legs are a few metres long and the margin tested is 5 cm.
        for (var t = 0f; t <= 1f; t += 0.002f)
        {
            // On a 6 m leg the samples are 12 mm apart, so a crossing shorter than that could slip
            // between two of them.
            var p = Vector3.Lerp(a, b, t);
            if (p.X > minX && p.X < maxX && p.Z < maxZ)
            {
                return true;
            }
        }
        return false;
    }
}
