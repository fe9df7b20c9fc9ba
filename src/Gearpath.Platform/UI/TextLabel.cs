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
        return BaseItem(UiDrawKind.Text, frame, canvas, tint) with
        {
            Text = Text,
            FontSize = FontSize * MathF.Abs(frame.UnitScale.Y),
            Alignment = Alignment,
        };
    }
}
