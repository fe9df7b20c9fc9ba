using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle, in reference pixels of its canvas. The anchors are
/// fractions of the parent's rectangle; with both anchors equal the element keeps its size and sits at
/// <see cref="AnchoredPosition"/> from the anchor point, with anchors apart it stretches with the parent.
/// The hierarchy is the object's transform: re-parenting moves the element into the new parent's rectangle.
/// The transform's local scale (x, y) scales the rectangle and its turn about z rotates it, both about the pivot,
/// children included; its position plays no part. An object without a rect transform under a canvas fills its
/// parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (fractions of its size) that the position places and the scale keeps fixed.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point (the anchors' pivot-weighted middle when they are apart).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The size with both anchors equal; with anchors apart, what is added to the anchored span.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// The rectangle on a screen of this size, in pixels from the bottom-left, after every scale up the chain; for a
    /// turned element, the rectangle before the turn, centred where the element's centre is drawn.
    /// </summary>
    public UiRect ScreenRect(Screen screen) => UiFrame.Of(Transform, screen).ScreenRect;
}
