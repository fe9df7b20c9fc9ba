using System.Numerics;

namespace Gearpath.Platform.UI;

/// <summary>A coloured shape filling its rectangle, shown in part when <see cref="FillAmount"/> is below 1 (bars, timers).</summary>
public sealed class Image : UiElement
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>0..1, clamped when drawn.</summary>
    public float FillAmount = 1f;

    public FillMethod FillMethod = FillMethod.Horizontal;

    internal override UiDrawItem Describe(in UiFrame frame, Canvas canvas, Vector4 tint)
    {
        var rect = frame.ScreenRect;
        var amount = float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
        var fill = FillMethod switch
        {
            FillMethod.Horizontal => rect with { Width = rect.Width * amount },
            FillMethod.Vertical => rect with { Height = rect.Height * amount },
            _ => rect,
        };
        return BaseItem(UiDrawKind.Image, frame, canvas, tint) with
        {
            FillRect = fill,
            FillAmount = amount,
            FillMethod = FillMethod,
            Shape = Shape,
        };
    }
}
