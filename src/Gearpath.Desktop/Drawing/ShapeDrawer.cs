/*
 * Turns a UI shape value and a screen rectangle into raylib 2D calls. Draw picks the case: simple
 * shapes map to one raylib call, while star, arrow and hand are assembled by helpers from
 * fractions of the rectangle, so they stretch with it. No state is kept, and any clipping or
 * rotation the caller has set up applies to the result.
 */
using System.Numerics;
using Raylib_cs;
using UiImageShape = Gearpath.Platform.UI.ImageShape;

namespace Gearpath.Desktop.Drawing;

/// <summary>The UI image shapes, each filling a rectangle given in raylib's screen pixels (top-left origin).</summary>
internal static unsafe class ShapeDrawer
{
    public static void Draw(UiImageShape shape, Rectangle rect, Color color)
    {
        switch (shape)
        {
            case UiImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, color);
                break;
            case UiImageShape.Circle:
                // raylib takes the centre as whole pixels, hence the rounding; the radii stay
                // fractional.
                Raylib.DrawEllipse((int)MathF.Round(rect.X + (rect.Width / 2f)), (int)MathF.Round(rect.Y + (rect.Height / 2f)), rect.Width / 2f, rect.Height / 2f, color);
                break;
            case UiImageShape.Star:
                DrawStar(rect, color);
                break;
            case UiImageShape.Arrow:
                DrawArrow(rect, color);
                break;
            case UiImageShape.Hand:
                DrawHand(rect, color);
                break;
            // Plain rectangles land here, as does any shape without a case.
            default:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    /// <summary>A five-pointed star, one point up.</summary>
    private static void DrawStar(Rectangle rect, Color color)
    {
        const int Points = 5;
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var outer = new Vector2(rect.Width / 2f, rect.Height / 2f);
        // Twelve entries: the centre, ten rim points and the first rim point again to close the
        // fan.
        var fan = stackalloc Vector2[(Points * 2) + 2];
        fan[0] = centre;
        for (var i = 0; i <= Points * 2; i++)
        {
            // Counter-clockwise on screen (raylib culls the other winding): angles decrease with y pointing down.
            var angle = (-MathF.PI / 2f) - (i * MathF.PI / Points);
            // Even steps are tips, odd ones notches. In a 100 by 100 rectangle at the origin, step
            // 0 gives (50, 0) and step 1, 36 degrees on, about (37.7, 33).
            var reach = i % 2 == 0 ? 1f : 0.42f;
            fan[i + 1] = centre + new Vector2(MathF.Cos(angle) * outer.X * reach, MathF.Sin(angle) * outer.Y * reach);
        }
        Raylib.DrawTriangleFan(fan, (Points * 2) + 2, color);
    }

    /// <summary>An arrow pointing down, at what lies below it.</summary>
    private static void DrawArrow(Rectangle rect, Color color)
    {
        var shaftWidth = rect.Width * 0.36f;
        var headTop = rect.Y + (rect.Height * 0.5f);
        // The extra pixel overlaps the head so no seam shows. At 100 by 100 the shaft spans x 32
        // to 68 and y 0 to 51, and the head starts at 50.
        Raylib.DrawRectangleRec(new Rectangle(rect.X + ((rect.Width - shaftWidth) / 2f), rect.Y, shaftWidth, headTop - rect.Y + 1f), color);
        // Left, tip, right is counter-clockwise on screen, the winding raylib does not cull.
        Raylib.DrawTriangle(
            new Vector2(rect.X, headTop),
            new Vector2(rect.X + (rect.Width / 2f), rect.Y + rect.Height),
            new Vector2(rect.X + rect.Width, headTop),
            color);
    }

    /// <summary>A pointing hand, index finger up, its tip at the top middle of the rectangle.</summary>
    private static void DrawHand(Rectangle rect, Color color)
    {
        var w = rect.Width;
        var h = rect.Height;
        // Finger, palm, then thumb, overlapping so they join. At 100 by 100 the finger spans x 38
        // to 62 and reaches down to 62, past the palm's top at 45.
        Raylib.DrawRectangleRounded(new Rectangle(rect.X + (w * 0.38f), rect.Y, w * 0.24f, h * 0.62f), 1f, 8, color);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X + (w * 0.2f), rect.Y + (h * 0.45f), w * 0.66f, h * 0.55f), 0.45f, 8, color);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X + (w * 0.04f), rect.Y + (h * 0.5f), w * 0.3f, h * 0.16f), 1f, 8, color);
    }
}
