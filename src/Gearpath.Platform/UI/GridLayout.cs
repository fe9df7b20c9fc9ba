using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// Lays out the active children of its object in rows of equal cells inside its rectangle, in sibling order from
/// the top-left. It takes the number of columns that gives the largest cells (at equal sizes the fewest rows),
/// shrinking them below <see cref="CellSize"/> only when no arrangement fits at full size, so the grid never
/// spills out of the rectangle; the grid is centred. The cells replace the children's own rect transforms.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>A cell at full size, in reference pixels.</summary>
    public Vector2 CellSize = new(100f, 100f);

    /// <summary>The gaps between columns (x) and rows (y) at full size.</summary>
    public Vector2 Spacing;

    /// <summary>Columns, rows and the scale of cells and gaps for <paramref name="count"/> cells in an area of this size.</summary>
    public (int Columns, int Rows, float Scale) Arrange(int count, Vector2 area)
    {
        var best = (Columns: 1, Rows: Math.Max(count, 1), Scale: 0f);
        for (var columns = 1; columns <= Math.Max(count, 1); columns++)
        {
            var rows = (count + columns - 1) / columns;
            var width = (columns * CellSize.X) + ((columns - 1) * Spacing.X);
            var height = (rows * CellSize.Y) + ((Math.Max(rows, 1) - 1) * Spacing.Y);
            var scale = MathF.Min(1f, MathF.Min(Fit(area.X, width), Fit(area.Y, height)));
            // At an equal scale the fewer rows win, then the fewer columns (found first).
            if (scale > best.Scale + 1e-4f || (scale > best.Scale - 1e-4f && rows < best.Rows))
            {
                best = (columns, rows, scale);
            }
        }
        return best;
    }

    /// <summary>The cell of the child at <paramref name="index"/> among <paramref name="count"/> active children: its bottom-left corner and size in the parent's layout space.</summary>
    internal (Vector2 Min, Vector2 Size) Cell(int index, int count, Vector2 area)
    {
        var (columns, rows, scale) = Arrange(count, area);
        var cell = CellSize * scale;
        var gap = Spacing * scale;
        var grid = new Vector2((columns * cell.X) + ((columns - 1) * gap.X), (rows * cell.Y) + ((rows - 1) * gap.Y));
        var topLeft = new Vector2((area.X - grid.X) * 0.5f, (area.Y + grid.Y) * 0.5f);
        var column = index % columns;
        var row = index / columns;
        var min = new Vector2(topLeft.X + (column * (cell.X + gap.X)), topLeft.Y - ((row + 1) * cell.Y) - (row * gap.Y));
        return (min, cell);
    }

    private static float Fit(float available, float needed) => needed <= 0f ? 1f : Math.Max(available, 0f) / needed;
}
