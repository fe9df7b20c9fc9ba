/*
 * Compares meshes rebuilt in place with freshly built ones. Describe turns a mesh into text,
 * including the paths found for a fixed set of queries, so two meshes count as equal when their
 * texts match. One test rebuilds a single mesh and its scratch lists through two different scenes;
 * the other makes a rebuild throw and expects the old mesh to be intact.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>
/// A mesh rebuilt in place, into storage and scratch lists left by an earlier and differently sized build, is the
/// mesh a fresh build gives.
/// </summary>
public sealed class NavMeshRebuildTests
{
    /// <summary>
    /// Each entry is a function, so each use gets a scene of its own and the rebuilt and fresh
    /// meshes share no scene object.
    /// </summary>
    private static readonly Dictionary<string, Func<NavScene>> Scenes = new()
    {
        // Many polygons, portals and links, one of them out of reach.
        ["large"] = () => new NavScene()
            .Floor(0f, 0f, 20f, 20f)
            .Box(new Vector3(4f, 0f, 2f), new Vector3(5f, 2f, 16f))
            .Box(new Vector3(10f, 0f, 4f), new Vector3(11f, 2f, 20f))
            .Floor(14f, 14f, 18f, 18f, top: 0.3f)
            .Floor(22f, 0f, 26f, 4f)
            .Link(new Vector3(19.5f, 0f, 2f), new Vector3(22.5f, 0f, 2f), bidirectional: true, id: 7)
            .Link(new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 40f), bidirectional: false, id: 8),
        ["small"] = () => new NavScene().Floor(0f, 0f, 4f, 4f).Box(new Vector3(1.5f, 0f, 1.5f), new Vector3(2.5f, 1f, 2.5f)),
        ["linked"] = () => new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Floor(6f, 0f, 10f, 4f, top: 1f)
            .Link(new Vector3(3.5f, 0f, 2f), new Vector3(6.5f, 1f, 2f), bidirectional: false, id: 3),
        ["nothing walkable"] = () => new NavScene().Box(Vector3.Zero, Vector3.One),
    };

    /// <summary>
    /// The queries are run on each scene, including those where an end lies off the floor; the
    /// status and corners must match there too. The second ends on the raised floor of "linked",
    /// the last across link 7 of "large".
    /// </summary>
    private static readonly (Vector3 From, Vector3 To)[] Queries =
    [
        (new Vector3(1f, 0f, 1f), new Vector3(3f, 0f, 3f)),
        (new Vector3(1f, 0f, 1f), new Vector3(8f, 1f, 2f)),
        (new Vector3(1f, 0f, 10f), new Vector3(15f, 0.3f, 15f)),
        (new Vector3(18f, 0f, 2f), new Vector3(24f, 0f, 2f)),
    ];

    /// <summary>
    /// Four scenes give 4 * 3 = 12 ordered pairs, so storage is reused both from larger to smaller
    /// and from smaller to larger.
    /// </summary>
    public static TheoryData<string, string> Orders()
    {
        var data = new TheoryData<string, string>();
        foreach (var first in Scenes.Keys)
        {
            foreach (var then in Scenes.Keys.Where(k => k != first))
            {
                data.Add(first, then);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_mesh_rebuilt_over_another_scene_equals_a_fresh_build(string first, string then)
    {
        var scratch = new NavBuildScratch();
        var mesh = NavMeshBuilder.Build([], [], new NavMeshBuildSettings());
        Scenes[first]().RebuildInto(mesh, scratch);
        // The text has to be taken now, because the next rebuild overwrites this same mesh.
        var before = Describe(mesh);

        Scenes[then]().RebuildInto(mesh, scratch);

        var fresh = Scenes[then]().Build();
        Assert.Equal(Describe(fresh), Describe(mesh));
        // Guards the comparison: if both scenes read alike, a rebuild that did nothing would pass.
        Assert.NotEqual(before, Describe(mesh));
    }

    [Fact]
    public void A_rebuild_that_fails_leaves_the_mesh_as_it_was()
    {
        var scratch = new NavBuildScratch();
        var mesh = Scenes["large"]().Build();
        var before = Describe(mesh);
        // A cell size of zero makes the build throw; the floor itself is valid, so the setting is
        // the only cause.
        var broken = new NavScene { Settings = new NavMeshBuildSettings { CellSize = 0f } }.Floor(0f, 0f, 4f, 4f);

        Assert.Throws<ArgumentException>(() => broken.RebuildInto(mesh, scratch));

        Assert.Equal(before, Describe(mesh));
    }

    /// <summary>Everything a caller can read of the mesh: polygons, their sources, links, and the paths of the queries.</summary>
    private static string Describe(NavMesh mesh)
    {
        var text = new System.Text.StringBuilder();
        // Allocated once outside the loop, since stack memory taken inside it would pile up until
        // the method returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            mesh.GetPolygonCorners(p, corners);
            text.Append($"{corners[0]} {corners[2]} {mesh.GetPolygonSource(p)};");
        }
        text.Append($" links {string.Join(',', mesh.Links.Select(l => l.Id))} unconnected {string.Join(',', mesh.UnconnectedLinkIds)} skipped {mesh.SkippedTriangleCount};");
        var path = new NavPath();
        foreach (var (from, to) in Queries)
        {
            // The holes are filled from left to right, so CalculatePath has refilled the shared
            // path before its corners and links are read.
            text.Append($" {mesh.CalculatePath(from, to, path)} {string.Join(' ', path.Corners.ToArray())} via {string.Join(',', path.Links.ToArray().Select(l => l.LinkId))};");
        }
        return text.ToString();
    }
}
