using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// Where an element sits on the screen: a point of its own layout space (reference pixels from its rectangle's
/// bottom-left corner, before its own scale) maps to <c>Origin + point * UnitScale</c> in screen pixels.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Size, Vector2 UnitScale)
{
    public UiRect ScreenRect => UiRect.FromCorners(Origin, Origin + (Size * UnitScale));

    /// <summary>The whole screen at one screen pixel per unit: the parent of elements outside any canvas.</summary>
    public static UiFrame OfScreen(Screen screen) => new(Vector2.Zero, new Vector2(screen.Width, screen.Height), Vector2.One);

    public static UiFrame OfCanvas(Canvas canvas, Screen screen)
    {
        var scale = canvas.ScaleFactor(screen);
        return new UiFrame(Vector2.Zero, new Vector2(screen.Width, screen.Height) / scale, new Vector2(scale));
    }

    /// <summary>
    /// The frame of a child laid out in this one by its rect transform; an object without one fills its parent.
    /// The child's local scale applies about its pivot and carries on to its own children.
    /// </summary>
    public UiFrame Child(Transform child)
    {
        if (child.Parent?.GameObject.GetComponent<GridLayout>() is { Enabled: true } grid)
        {
            return GridCell(child, grid);
        }
        var rect = child.GameObject.GetComponent<RectTransform>();
        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        var pivot = rect?.Pivot ?? new Vector2(0.5f);
        var anchoredPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        var sizeDelta = rect?.SizeDelta ?? Vector2.Zero;
        var localScale = child.LocalScale;
        var scale = new Vector2(localScale.X, localScale.Y);

        var anchorLow = Size * anchorMin;
        var anchorHigh = Size * anchorMax;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + ((anchorHigh - anchorLow) * pivot) + anchoredPosition;
        var origin = Origin + (UnitScale * (pivotPoint - (size * pivot * scale)));
        return new UiFrame(origin, size, UnitScale * scale);
    }

    /// <summary>A grid's child fills its cell, scaled about the cell's centre by its own local scale.</summary>
    private UiFrame GridCell(Transform child, GridLayout grid)
    {
        var siblings = child.Parent!.Children;
        var index = 0;
        var count = 0;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (ReferenceEquals(siblings[i], child))
            {
                index = count;
            }
            if (siblings[i].GameObject.ActiveSelf && siblings[i].IsAlive)
            {
                count++;
            }
        }
        var (min, size) = grid.Cell(index, count, Size);
        var scale = new Vector2(child.LocalScale.X, child.LocalScale.Y);
        var centre = min + (size * 0.5f);
        var origin = Origin + (UnitScale * (centre - (size * 0.5f * scale)));
        return new UiFrame(origin, size, UnitScale * scale);
    }

    /// <summary>The frame of any object, laid out through its parents up to the outermost canvas (or the screen).</summary>
    public static UiFrame Of(Transform transform, Screen screen)
    {
        var canvas = CanvasRegistry.OutermostCanvas(transform);
        return Of(transform, canvas?.Transform, canvas, screen);
    }

    private static UiFrame Of(Transform transform, Transform? canvasTransform, Canvas? canvas, Screen screen)
    {
        if (canvas is not null && ReferenceEquals(transform, canvasTransform))
        {
            return OfCanvas(canvas, screen);
        }
        var parent = transform.Parent is null ? OfScreen(screen) : Of(transform.Parent, canvasTransform, canvas, screen);
        return parent.Child(transform);
    }
}
