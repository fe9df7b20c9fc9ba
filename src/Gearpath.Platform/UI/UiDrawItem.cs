using System.Numerics;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.UI;

/// <summary>One visible element as the desktop draws it: everything in screen pixels, colours RGBA 0..1.</summary>
public readonly record struct UiDrawItem
{
    public required UiElement Element { get; init; }

    /// <summary>The canvas the element is drawn on.</summary>
    public required Canvas Canvas { get; init; }

    public required UiDrawKind Kind { get; init; }

    /// <summary>The element's whole rectangle before its rotation; turned by <see cref="Rotation"/> about its centre, it takes the pointer.</summary>
    public required UiRect Rect { get; init; }

    /// <summary>Degrees counter-clockwise on the screen that the element (fill and text included) turns about the centre of <see cref="Rect"/>.</summary>
    public float Rotation { get; init; }

    /// <summary>The colour after any button tint.</summary>
    public required Vector4 Color { get; init; }

    /// <summary>The part to draw: for a horizontal or vertical fill the rectangle cut to the fill amount, otherwise <see cref="Rect"/>.</summary>
    public UiRect FillRect { get; init; }

    /// <summary>0..1; for a radial fill, the share of the full turn to draw.</summary>
    public float FillAmount { get; init; }

    public FillMethod FillMethod { get; init; }

    public ImageShape Shape { get; init; }

    /// <summary>The texture of a raw image, or null for none.</summary>
    public Texture? Texture { get; init; }

    public string? Text { get; init; }

    /// <summary>The font size in screen pixels, after the canvas and transform scales.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    /// <summary>Whether a screen point lies on the element as drawn, rotation included.</summary>
    public bool Contains(Vector2 point) =>
        Rect.Contains(Rotation == 0f ? point : Rect.Center + UiFrame.Rotate(point - Rect.Center, -Rotation * Rotations.Deg2Rad));

    /// <summary>The screen-aligned bounds of one of the element's rectangles once turned with it about its centre.</summary>
    public UiRect TurnedBounds(UiRect rect)
    {
        if (Rotation == 0f)
        {
            return rect;
        }
        var centre = Rect.Center;
        var radians = Rotation * Rotations.Deg2Rad;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        ReadOnlySpan<Vector2> corners = [rect.Min, new(rect.XMax, rect.Y), new(rect.X, rect.YMax), rect.Max];
        foreach (var corner in corners)
        {
            var turned = centre + UiFrame.Rotate(corner - centre, radians);
            min = Vector2.Min(min, turned);
            max = Vector2.Max(max, turned);
        }
        return UiRect.FromCorners(min, max);
    }
}
