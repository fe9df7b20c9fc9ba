using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.UI;

/// <summary>
/// Something a canvas draws at its object's rectangle. Switched off (its enabled flag) it is neither drawn nor
/// hit; with <see cref="RaycastTarget"/> off it is drawn but the pointer passes through it.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>RGBA, 0..1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Whether the element takes the pointer (and hides what lies under it from the pointer).</summary>
    public bool RaycastTarget = true;

    /// <summary>How this element is drawn at a frame, with a tint multiplied onto its colour.</summary>
    internal abstract UiDrawItem Describe(in UiFrame frame, Canvas canvas, Vector4 tint);

    /// <summary>What every element's description shares: itself, its canvas and rect, the tinted colour, a full fill.</summary>
    private protected UiDrawItem BaseItem(UiDrawKind kind, in UiFrame frame, Canvas canvas, Vector4 tint) => new()
    {
        Element = this,
        Canvas = canvas,
        Kind = kind,
        Rect = frame.ScreenRect,
        Rotation = frame.RotationDegrees,
        Color = Color * tint,
        FillRect = frame.ScreenRect,
        FillAmount = 1f,
    };
}
