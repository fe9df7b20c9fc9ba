/*
 * Checks how a grid chooses its columns, rows and scale for a number of cells, and where the
 * children then end up on screen. The first test asks for the arrangement directly, without a
 * canvas; the second reads the rectangles of real children.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class GridLayoutTests
{
    private static GridLayout Grid(GameObject gameObject)
    {
        var grid = gameObject.AddComponent<GridLayout>();
        // The expected numbers rest on these: n columns take 96n + 16(n - 1) and n rows take 80n +
        // 16(n - 1).
        grid.CellSize = new Vector2(96f, 80f);
        grid.Spacing = new Vector2(16f, 16f);
        return grid;
    }

    /// <summary>
    /// Cells never grow past scale 1. Four in 208 x 80 fit best in one row: 208 / 432 = 0.4815,
    /// against 80 / 176 = 0.4545 for two rows. At equal scale fewer rows win: 22 in 568 x 645 would
    /// also fit as 4 by 6.
    /// </summary>
    [Theory]
    [InlineData(22, 920f, 334f, 8, 3, 1f)]
    [InlineData(22, 568f, 645f, 5, 5, 1f)]
    [InlineData(3, 920f, 334f, 3, 1, 1f)]
    [InlineData(1, 48f, 80f, 1, 1, 0.5f)]
    [InlineData(4, 208f, 80f, 4, 1, 0.4815f)]
    [InlineData(0, 100f, 100f, 1, 0, 1f)]
    public void The_columns_give_the_largest_cells_that_fit(int count, float width, float height, int columns, int rows, float scale)
    {
        var grid = Grid(new GameObject(new HeadlessHost().Engine, "Levels"));

        var arranged = grid.Arrange(count, new Vector2(width, height));

        Assert.Equal((columns, rows), (arranged.Columns, arranged.Rows));
        Assert.Equal(scale, arranged.Scale, 3);
    }

    [Fact]
    public void Active_children_fill_the_cells_in_reading_order_inside_the_rectangle()
    {
        var scene = new UiScene(960, 540);
        var area = UiScene.Rect(scene.Canvas(), "Levels", Vector2.Zero, new Vector2(400f, 200f));
        Grid(area.GameObject);
        // The odd position and size must be overridden by the grid.
        var cells = Enumerable.Range(0, 5).Select(i => UiScene.Box(area, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(999f), new Vector2(5f))).ToList();
        cells[1].GameObject.SetActive(false);

        var rects = cells.Select(c => c.GetComponent<RectTransform>()!.ScreenRect(scene.Engine.Screen)).ToList();

        // Four active cells in two columns of 96 and two rows of 80, gaps of 16, centred in 400 x 200 at (280, 170).
        Assert.Equal(new UiRect(376f, 278f, 96f, 80f), rects[0]);
        Assert.Equal(new UiRect(488f, 278f, 96f, 80f), rects[2]);
        Assert.Equal(new UiRect(376f, 182f, 96f, 80f), rects[3]);
        Assert.Equal(new UiRect(488f, 182f, 96f, 80f), rects[4]);
        var drawn = scene.DrawList().Where(item => item.Element is Image).Select(item => item.Rect).ToList();
        Assert.Equal([rects[0], rects[2], rects[3], rects[4]], drawn);
    }
}
