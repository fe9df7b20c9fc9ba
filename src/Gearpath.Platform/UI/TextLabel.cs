using System.Numerics;

namespace Gearpath.Platform.UI;

/// <summary>Text drawn inside its rectangle; by default the pointer passes through it to what lies below.</summary>
public sealed class TextLabel : UiElement
{
    public string Text = "";

    /// <summary>In reference pixels; scaled with the canvas and the transforms.</summary>
    public int FontSize = 14;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public TextLabel()
    {
        Color = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        RaycastTarget = false;
    }

    internal override UiDrawItem Describe(in UiFrame frame, Canvas canvas, Vector4 tint)
    {
        var rect = frame.ScreenRect;
        return new UiDrawItem
        {
            Element = this,
            Canvas = canvas,
            Kind = UiDrawKind.Text,
            Rect = rect,
            Color = Color * tint,
            FillRect = rect,
            FillAmount = 1f,
            Text = Text,
            FontSize = FontSize * MathF.Abs(frame.UnitScale.Y),
            Alignment = Alignment,
        };
    }
}
