using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>A drop shadow for the text label on its object: the same text drawn just before it, offset and in its own colour.</summary>
public sealed class TextShadow : Component
{
    public Vector4 Color = new(0f, 0f, 0f, 0.5f);

    /// <summary>In reference pixels, y up, scaled like the label.</summary>
    public Vector2 Offset = new(2f, -3f);

    internal UiDrawItem Under(in UiDrawItem label, in UiFrame frame, Vector4 tint)
    {
        var shift = Offset * frame.UnitScale;
        var rect = label.Rect with { X = label.Rect.X + shift.X, Y = label.Rect.Y + shift.Y };
        return label with { Rect = rect, FillRect = rect, Color = Color * tint };
    }
}
