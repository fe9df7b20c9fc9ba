using System.Numerics;

namespace Gearpath.Platform.UI;

/// <summary>One visible element as the desktop draws it: everything in screen pixels, colours RGBA 0..1.</summary>
public readonly record struct UiDrawItem
{
    public required UiElement Element { get; init; }

    /// <summary>The canvas the element is drawn on.</summary>
    public required Canvas Canvas { get; init; }

    public required UiDrawKind Kind { get; init; }

    /// <summary>The element's whole rectangle (the one that takes the pointer).</summary>
    public required UiRect Rect { get; init; }

    /// <summary>The colour after any button tint.</summary>
    public required Vector4 Color { get; init; }

    /// <summary>The part to draw: for a horizontal or vertical fill the rectangle cut to the fill amount, otherwise <see cref="Rect"/>.</summary>
    public UiRect FillRect { get; init; }

    /// <summary>0..1; for a radial fill, the share of the full turn to draw.</summary>
    public float FillAmount { get; init; }

    public FillMethod FillMethod { get; init; }

    public ImageShape Shape { get; init; }

    /// <summary>A built-in texture name, or null for none.</summary>
    public string? Texture { get; init; }

    public string? Text { get; init; }

    /// <summary>The font size in screen pixels, after the canvas and transform scales.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }
}
