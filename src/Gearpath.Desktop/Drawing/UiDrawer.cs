using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;
using Raylib_cs;
using UiImageShape = Gearpath.Platform.UI.ImageShape;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// Draws the UI model over the 3D scene, item by item in its drawing order. The model's rectangles are pixels
/// from the bottom-left; raylib's from the top-left, so every rectangle is flipped here.
/// </summary>
internal sealed class UiDrawer(TextureSet textures)
{
    private readonly UiDrawList _drawList = new();
    private readonly TextLayout _text = new();
    private int _screenHeight;

    public void Draw(Engine engine)
    {
        var items = _drawList.Build(engine);
        if (items.Count == 0)
        {
            return;
        }
        _screenHeight = engine.Screen.Height;
        // By index: an enumerator over the read-only list would be boxed, with a copy of an item, every frame.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.W <= 0f)
            {
                continue;
            }
            var turned = item.Rotation != 0f;
            if (turned)
            {
                Turn(item);
            }
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(item);
                    break;
                case UiDrawKind.RawImage:
                    DrawRawImage(item);
                    break;
                case UiDrawKind.Text:
                    DrawText(item);
                    break;
            }
            if (turned)
            {
                Rlgl.PopMatrix();
            }
        }
        _text.Forget();
    }

    private Rectangle ToRaylib(UiRect rect) => new(rect.X, _screenHeight - rect.YMax, rect.Width, rect.Height);

    /// <summary>
    /// Turns everything drawn until the matching pop about the item's centre. The model turns counter-clockwise
    /// with y up; raylib's y points down, so the angle changes sign.
    /// </summary>
    private void Turn(in UiDrawItem item)
    {
        var centre = item.Rect.Center;
        var y = _screenHeight - centre.Y;
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, y, 0f);
        Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-centre.X, -y, 0f);
    }

    private void DrawImage(in UiDrawItem item)
    {
        if (item.FillAmount <= 0f || item.Rect.Width <= 0f || item.Rect.Height <= 0f)
        {
            return;
        }
        var color = Colors.From(item.Color);
        var whole = ToRaylib(item.Rect);
        if (item.FillAmount >= 1f)
        {
            ShapeDrawer.Draw(item.Shape, whole, color);
            return;
        }
        if (item.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(item, whole, color);
            return;
        }
        if (item.Shape == UiImageShape.Rectangle)
        {
            Raylib.DrawRectangleRec(ToRaylib(item.FillRect), color);
            return;
        }
        // The whole shape, cut to the filled part of its rectangle; the cut follows the screen's axes, so on a
        // turned element it is the filled part's bounds.
        Clip(ToRaylib(item.TurnedBounds(item.FillRect)));
        ShapeDrawer.Draw(item.Shape, whole, color);
        Raylib.EndScissorMode();
    }

    /// <summary>A pie from the top, clockwise: exact for circles, cut to the rectangle for the other shapes.</summary>
    private void DrawRadial(in UiDrawItem item, Rectangle whole, Color color)
    {
        var centre = new Vector2(whole.X + (whole.Width / 2f), whole.Y + (whole.Height / 2f));
        var end = -90f + (360f * item.FillAmount);
        if (item.Shape == UiImageShape.Circle)
        {
            Raylib.DrawCircleSector(centre, MathF.Min(whole.Width, whole.Height) / 2f, -90f, end, 48, color);
            return;
        }
        Clip(ToRaylib(item.TurnedBounds(item.Rect)));
        var reach = new Vector2(whole.Width, whole.Height).Length() / 2f;
        Raylib.DrawCircleSector(centre, reach, -90f, end, 48, color);
        Raylib.EndScissorMode();
    }

    private void DrawRawImage(in UiDrawItem item)
    {
        var target = ToRaylib(item.Rect);
        var color = Colors.From(item.Color);
        if (item.Texture is null)
        {
            Raylib.DrawRectangleRec(target, color);
            return;
        }
        var texture = textures.Get(item.Texture);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0f, color);
    }

    private void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize < 1f)
        {
            return;
        }
        var box = ToRaylib(item.Rect);
        var layout = _text.Lay(item.Element, item.Text, item.FontSize, box.Width);
        var (column, row) = Placement(item.Alignment);
        var top = box.Y + ((box.Height - layout.Height) * row);
        var color = Colors.From(item.Color);
        var font = Raylib.GetFontDefault();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var x = box.X + ((box.Width - line.Width) * column);
            Raylib.DrawTextEx(font, line.Text, new Vector2(MathF.Round(x), MathF.Round(top + (i * layout.LineHeight))), layout.FontSize, layout.Spacing, color);
        }
    }

    /// <summary>Where text sits as fractions of the free space: 0 left or top, 1 right or bottom.</summary>
    private static (float Column, float Row) Placement(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private static void Clip(Rectangle rect) =>
        Raylib.BeginScissorMode(
            (int)MathF.Floor(rect.X),
            (int)MathF.Floor(rect.Y),
            Math.Max(0, (int)MathF.Ceiling(rect.Width)),
            Math.Max(0, (int)MathF.Ceiling(rect.Height)));
}
