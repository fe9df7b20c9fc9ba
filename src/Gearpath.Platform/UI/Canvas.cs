using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// A screen-space overlay holding UI elements in its hierarchy, drawn over the 3D scene. Its elements are laid
/// out in reference pixels and scaled to the window: the scale factor blends the width and height ratios
/// logarithmically, so a window twice as wide and half as high keeps the scale at 1 with an even match.
/// The canvas's own rectangle is the whole screen. A canvas inside another canvas's hierarchy is part of the
/// outer one: it is laid out and drawn like any element there, and its own settings play no part.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; a higher one draws over and takes the pointer before a lower one.</summary>
    public int SortingOrder;

    /// <summary>The window size the layout was made for.</summary>
    public Vector2 ReferenceResolution = new(960f, 540f);

    /// <summary>0 scales with the width ratio, 1 with the height ratio, values between blend the two.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Screen pixels per reference pixel for a screen size.</summary>
    public float ScaleFactor(Screen screen)
    {
        if (!HasValidReference())
        {
            return 1f;
        }
        var match = float.IsNaN(MatchWidthOrHeight) ? 0f : Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var widthLog = MathF.Log2(screen.Width / ReferenceResolution.X);
        var heightLog = MathF.Log2(screen.Height / ReferenceResolution.Y);
        return MathF.Pow(2f, widthLog + ((heightLog - widthLog) * match));
    }

    protected internal override void OnEnable()
    {
        if (!HasValidReference())
        {
            Log.Warning($"Canvas on '{Name}': ReferenceResolution {ReferenceResolution} must be positive; the canvas is drawn unscaled.");
        }
        Engine.RequireSystem<CanvasRegistry>().Add(this);
        Engine.RequireSystem<UiInput>();
    }

    protected internal override void OnDisable() => Engine.RequireSystem<CanvasRegistry>().Remove(this);

    private bool HasValidReference() =>
        ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f
        && float.IsFinite(ReferenceResolution.X) && float.IsFinite(ReferenceResolution.Y);
}
