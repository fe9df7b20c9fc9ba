/*
 * Paints the ad screen from the state AdOverlaySystem holds, and keeps none between calls. Draw
 * works from back to front, cover, text lines, then close button, so it has to be called after the
 * game's own picture. AdOverlayLayout supplies wording and the button's flipped rectangle, and the
 * two helpers do the drawing.
 */
using System.Numerics;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// Draws the shown ad over everything: an opaque dark cover, its caption, format and ad unit, a rewarded ad's
/// countdown, and the close button, greyed until it can be used. Clicks are the overlay system's business.
/// </summary>
internal sealed class AdOverlayDrawer
{
    private const float TitleSize = 40f;
    private const float LineSize = 20f;
    private const float CrossInset = 14f;
    private const float CrossThickness = 4f;

    private static readonly Color Cover = new(18, 20, 28, 255);
    private static readonly Color Caption = new(240, 240, 240, 255);
    private static readonly Color Detail = new(170, 175, 190, 255);
    private static readonly Color ButtonReady = new(235, 235, 235, 255);
    private static readonly Color CrossReady = new(30, 30, 30, 255);
    private static readonly Color ButtonWaiting = new(90, 92, 100, 255);
    private static readonly Color CrossWaiting = new(140, 142, 150, 255);

    public void Draw(Engine engine)
    {
        // A missing system, an overlay that is not showing and an ad without a format all end
        // here.
        if (engine.GetSystem<AdOverlaySystem>()?.Overlay is not { IsShowing: true, Format: { } format } overlay)
        {
            return;
        }
        var width = engine.Screen.Width;
        var height = engine.Screen.Height;
        Raylib.DrawRectangle(0, 0, width, height, Cover);
        var centre = height / 2f;
        DrawCentred(overlay.Text, width, centre - 60f, TitleSize, Caption);
        DrawCentred(AdOverlayLayout.FormatName(format), width, centre, LineSize, Detail);
        DrawCentred(AdOverlayLayout.AdUnitLine(overlay.AdUnitId), width, centre + 30f, LineSize, Detail);
        // Null for formats other than rewarded, which leaves this row empty.
        if (AdOverlayLayout.RewardLine(format, overlay.CountdownRemaining) is { } reward)
        {
            DrawCentred(reward, width, centre + 70f, LineSize, Caption);
        }
        // On a 720 high screen, a button at Y 660 with height 40 gets its top at 720 - 660 - 40 =
        // 20.
        DrawCloseButton(AdOverlayLayout.ToTopLeft(overlay.CloseButton, height), overlay.CanClose);
    }

    private static void DrawCentred(string text, int screenWidth, float top, float size, Color color)
    {
        var font = Raylib.GetFontDefault();
        var spacing = size / 10f;
        // Measuring has to use the same font, size and spacing as the drawing, or the line sits
        // off centre. A 200 wide line on an 800 wide screen starts at 300.
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        var position = new Vector2(MathF.Round((screenWidth - measured.X) / 2f), MathF.Round(top));
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    private static void DrawCloseButton(Rectangle button, bool canClose)
    {
        Raylib.DrawRectangleRec(button, canClose ? ButtonReady : ButtonWaiting);
        var cross = canClose ? CrossReady : CrossWaiting;
        // The inset keeps the strokes' ends off the button's edge: at X 100 and width 44 they run
        // from 114 to 130.
        var left = button.X + CrossInset;
        var right = button.X + button.Width - CrossInset;
        var top = button.Y + CrossInset;
        var bottom = button.Y + button.Height - CrossInset;
        Raylib.DrawLineEx(new Vector2(left, top), new Vector2(right, bottom), CrossThickness, cross);
        Raylib.DrawLineEx(new Vector2(left, bottom), new Vector2(right, top), CrossThickness, cross);
    }
}
