/*
 * Joins separate floors with off-mesh links and checks which paths cross them. Most tests build a
 * scene, query it into _path and compare the corners with the link's ends and the recorded
 * crossings with its id. Between them they cover direction, the choice between link and detour, a
 * drop between levels, and links that cannot be attached.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>Off-mesh links: how they join polygons and how paths report crossing them.</summary>
public sealed class NavMeshLinkTests
{
    /// <summary>
    /// With the 0.3 m margin the floors are walkable up to x = 3.7 and from x = 6.3, so both ends
    /// lie 0.1 m outside the walkable area. The link still attaches, and paths report these exact
    /// points, not the projected ones.
    /// </summary>
    private static readonly Vector3 NearEnd = new(3.8f, 0f, 2f);
    private static readonly Vector3 FarEnd = new(6.2f, 0f, 2f);

    /// <summary>
    /// xUnit creates a new instance for each test case, so this path is shared only by the queries
    /// within one case.
    /// </summary>
    private readonly NavPath _path = new();

    private static NavMesh TwoFloorsWithLink(bool bidirectional) =>
        new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Floor(6f, 0f, 10f, 4f)
            .Link(NearEnd, FarEnd, bidirectional, id: 42)
            .Build();

    [Fact]
    public void A_path_across_a_gap_crosses_the_link_and_marks_where()
    {
        var mesh = TwoFloorsWithLink(bidirectional: false);
        var start = new Vector3(1f, 0f, 2f);
        var goal = new Vector3(9f, 0f, 2f);

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(start, goal, _path));

        Assert.Equal([start, NearEnd, FarEnd, goal], _path.Corners.ToArray());
        // The 1 is the index of the corner where the crossing begins: Corners[1] is NearEnd and
        // Corners[2] is FarEnd.
        Assert.Equal([new NavPathLink(1, 42)], _path.Links.ToArray());
        Assert.True(_path.TryGetLinkAt(1, out var link));
        Assert.Equal(42, link.LinkId);
        // All corners lie at z = 2, so the length is 2.8 to the link, 2.4 across it and 2.8
        // beyond.
        Assert.Equal(8f, _path.Length, 0.001f);
    }

    [Theory]
    [InlineData(false, NavPathStatus.Partial)]
    [InlineData(true, NavPathStatus.Complete)]
    public void Only_a_bidirectional_link_can_be_crossed_from_its_end(bool bidirectional, NavPathStatus expected)
    {
        var mesh = TwoFloorsWithLink(bidirectional);

        Assert.Equal(expected, mesh.CalculatePath(new Vector3(9f, 0f, 2f), new Vector3(1f, 0f, 2f), _path));

        if (bidirectional)
        {
            // Crossed backwards, the link's ends swap places, but the crossing still starts at
            // corner 1.
            Assert.Equal(FarEnd, _path.Corners[1]);
            Assert.Equal(NearEnd, _path.Corners[2]);
            Assert.Equal([new NavPathLink(1, 42)], _path.Links.ToArray());
        }
        else
        {
            Assert.True(_path.Links.IsEmpty);
            // The path stops at the second floor's near edge plus the margin, 6 + 0.3, the closest
            // it can come to x = 1.
            Assert.Equal(6.3f, _path.End.X, 0.01f);
        }
    }

    [Fact]
    public void A_link_is_taken_only_when_it_shortens_the_way()
    {
        // The floors join along z = 4 to 20 far from the link; the link saves the long walk round.
        var mesh = new NavScene()
            .Floor(0f, 0f, 4f, 20f)
            .Floor(4f, 16f, 10f, 20f)
            .Floor(6f, 0f, 10f, 16f)
            .Link(NearEnd, FarEnd, bidirectional: true, id: 3)
            .Build();

        // Over the link this is 8 m; on foot it would be about 14 m up to the joining floor and as
        // much back down.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(9f, 0f, 2f), _path));
        Assert.Single(_path.Links.ToArray());

        // At z = 18 the straight way is 8 m over the joining floor, while reaching the link at z =
        // 2 alone takes 16 m.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 18f), new Vector3(9f, 0f, 18f), _path));
        Assert.True(_path.Links.IsEmpty);
    }

    [Fact]
    public void A_link_dropping_from_a_ledge_connects_the_two_levels()
    {
        // The floors meet at x = 4 but lie 2 m apart in height, too much for a step, so only the
        // link can join them.
        var top = new Vector3(3.8f, 2f, 2f);
        var bottom = new Vector3(5f, 0f, 2f);
        var mesh = new NavScene()
            .Floor(0f, 0f, 4f, 4f, top: 2f)
            .Floor(4f, 0f, 10f, 4f)
            .Link(top, bottom, bidirectional: false, id: 1)
            .Build();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 2f, 2f), new Vector3(9f, 0f, 2f), _path));

        Assert.Equal(top, _path.Corners[1]);
        Assert.Equal(bottom, _path.Corners[2]);
    }

    [Fact]
    public void Links_with_an_end_far_from_the_mesh_are_reported_and_never_used()
    {
        var mesh = new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Floor(6f, 0f, 10f, 4f)
            .Link(NearEnd, new Vector3(6.2f, 5f, 2f), bidirectional: true, id: 5)
            .Link(new Vector3(float.NaN, 0f, 0f), FarEnd, bidirectional: true, id: 6)
            .Link(NearEnd, FarEnd, bidirectional: true, id: 9)
            .Build();

        // Link 5 ends 5 m above the floor and link 6 starts at NaN. Link 9 runs between good ends
        // and must still work beside them.
        Assert.Equal([5, 6], mesh.UnconnectedLinkIds);
        Assert.Equal([9], mesh.Links.Select(l => l.Id));
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(9f, 0f, 2f), _path));
        Assert.Equal(9, _path.Links[0].LinkId);
    }
}
