/*
 * Checks the links between standable cells against a plain search of the neighbouring columns.
 * Each scene goes through the same steps: load the triangles, lay a heightfield around them,
 * rasterise, then build the cells. The test groups the cells by column and, for each cell and
 * direction, compares the stored link with the cells within a step in the next column.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>
/// The standable cells' links, checked against the neighbours found column by column: open ground is linked in
/// runs, other columns one cell at a time, and both must give the same links where they meet.
/// </summary>
public sealed class NavMeshCellLinkTests
{
    /// <summary>
    /// Opposite directions are two places apart, so (direction + 2) % 4 is the way back: 0 is -x
    /// and 2 is +x. The order has to match the direction numbers that Link takes.
    /// </summary>
    private static readonly (int X, int Z)[] Steps = [(-1, 0), (0, 1), (1, 0), (0, -1)];

    public static TheoryData<string> Scenes => ["open floor", "steps and obstacles", "shelf over a floor", "two floor tiles", "tiles a gap apart"];

    private static NavScene Scene(string name) => name switch
    {
        "open floor" => new NavScene().Floor(0f, 0f, 4f, 4f),
        // A step within reach, one beyond it, and holes where obstacles stand.
        "steps and obstacles" => new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Box(new Vector3(1f, -0.5f, 1f), new Vector3(2.5f, 0.3f, 2f), walkable: true)
            .Box(new Vector3(2.5f, -0.5f, 1f), new Vector3(3.5f, 0.8f, 2f), walkable: true)
            .Box(new Vector3(0.4f, 0f, 2.6f), new Vector3(1.1f, 1f, 3.3f))
            .Box(new Vector3(2.73f, 0f, 2.9f), new Vector3(3.07f, 1f, 3.2f)),
        // Two places to stand in each column under the shelf, linked to the single ones beside them.
        "shelf over a floor" => new NavScene()
            .Floor(0f, 0f, 4f, 4f)
            .Box(new Vector3(1f, 2.2f, 1f), new Vector3(3f, 2.4f, 3f), walkable: true),
        "two floor tiles" => new NavScene().Floor(0f, 0f, 2f, 4f).Floor(2f, 0f, 4f, 4f),
        "tiles a gap apart" => new NavScene().Floor(0f, 0f, 2f, 4f).Floor(2.2f, 0f, 4f, 4f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_link_joins_the_cell_within_a_step_in_the_next_column_both_ways(string name)
    {
        var scene = Scene(name);
        var settings = scene.Settings;
        var scratch = new NavBuildScratch();
        var triangles = scratch.Triangles;
        triangles.Load(scene.Sources, settings.MaxSlope);
        var margin = settings.EdgeConnectTolerance * 0.5f + 1e-4f;
        var field = Heightfield.Around(triangles, settings.CellSize, margin + settings.CellSize, scratch);
        new SpanRasterizer(field, triangles, margin, scratch).Run();
        var cells = WalkableCells.Build(field, triangles, settings, scratch);
        var all = cells.Cells.AsSpan().ToArray();
        // A lookup gives an empty sequence for a missing key, so columns outside the floor or
        // inside an obstacle need no special case.
        var byColumn = Enumerable.Range(0, all.Length).ToLookup(c => (all[c].X, all[c].Z));

        var links = 0;
        for (var c = 0; c < all.Length; c++)
        {
            for (var direction = 0; direction < 4; direction++)
            {
                var column = (all[c].X + Steps[direction].X, all[c].Z + Steps[direction].Z);
                var near = byColumn[column].Where(n => MathF.Abs(all[n].Height - all[c].Height) <= settings.MaxStep).ToArray();
                var link = cells.Link(c, direction);
                // With two candidates in reach the expected link would be ambiguous, so the scenes
                // must leave at most one.
                Assert.True(near.Length <= 1, $"Two cells within a step in column {column}.");
                if (link >= 0)
                {
                    Assert.Equal(near.Single(), link);
                    // The link must also lead back, or a path could cross here in one direction
                    // only.
                    Assert.Equal(c, cells.Link(link, (direction + 2) % 4));
                    links++;
                }
                else if (near.Length == 1 && all[near[0]].Source == all[c].Source)
                {
                    // A missing link fails only between cells of the same source. Cells of
                    // different sources may stay unlinked, but a link that does join them has to
                    // pass the checks above.
                    Assert.Fail($"Cell {c} at ({all[c].X}, {all[c].Z}) is not linked to its neighbour {near[0]} in direction {direction}.");
                }
            }
        }
        // Links are counted once from each end, and a cell with four linked neighbours adds four.
        // The bound also fails a scene that yields no cells, where the loops check nothing.
        Assert.True(links > all.Length, "The scene's cells are hardly linked at all.");
    }
}
