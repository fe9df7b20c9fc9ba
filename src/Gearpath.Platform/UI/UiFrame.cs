using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.UI;

/// <summary>
/// Where an element sits on the screen: a point of its own layout space (reference pixels from its rectangle's
/// bottom-left corner, before its own scale and rotation) maps to <c>Origin + Rotate(point * UnitScale, Angle)</c>
/// in screen pixels, the angle counter-clockwise in radians.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Size, Vector2 UnitScale, float Angle = 0f)
{
    /// <summary>The screen point of a point of the layout space.</summary>
    public Vector2 ToScreen(Vector2 point) => Origin + Rotate(point * UnitScale, Angle);

    /// <summary>The element's rectangle before its rotation: its size on the screen, centred where its centre is drawn.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var size = Vector2.Abs(Size * UnitScale);
            var centre = ToScreen(Size * 0.5f);
            return new UiRect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
        }
    }

    /// <summary>The rotation on the screen in degrees, counter-clockwise.</summary>
    public float RotationDegrees => Angle * Rotations.Rad2Deg;

    /// <summary>The whole screen at one screen pixel per unit: the parent of elements outside any canvas.</summary>
    public static UiFrame OfScreen(Screen screen) => new(Vector2.Zero, new Vector2(screen.Width, screen.Height), Vector2.One);

    public static UiFrame OfCanvas(Canvas canvas, Screen screen)
    {
        var scale = canvas.ScaleFactor(screen);
        return new UiFrame(Vector2.Zero, new Vector2(screen.Width, screen.Height) / scale, new Vector2(scale));
    }

    /// <summary>
    /// The frame of a child laid out in this one by its rect transform; an object without one fills its parent.
    /// The child's local scale and its turn about z apply about its pivot and carry on to its own children.
    /// </summary>
    public UiFrame Child(Transform child)
    {
        if (child.Parent?.GameObject.GetComponent<GridLayout>() is { Enabled: true } grid)
        {
            return GridCell(child, grid);
        }
        var rect = child.GameObject.GetComponent<RectTransform>();
        var anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rect?.AnchorMax ?? Vector2.One;
        var pivot = rect?.Pivot ?? new Vector2(0.5f);
        var anchoredPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        var sizeDelta = rect?.SizeDelta ?? Vector2.Zero;
        var localScale = child.LocalScale;
        var unitScale = UnitScale * new Vector2(localScale.X, localScale.Y);
        var angle = Angle + TurnAboutZ(child.LocalRotation);

        var anchorLow = Size * anchorMin;
        var anchorHigh = Size * anchorMax;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + ((anchorHigh - anchorLow) * pivot) + anchoredPosition;
        // A turn inside a parent scaled unevenly would shear; it is taken as turning after the parent's scale.
        var origin = ToScreen(pivotPoint) - Rotate(size * pivot * unitScale, angle);
        return new UiFrame(origin, size, unitScale, angle);
    }

    /// <summary>A grid's child fills its cell, scaled about the cell's centre by its own local scale.</summary>
    private UiFrame GridCell(Transform child, GridLayout grid)
    {
        var siblings = child.Parent!.Children;
        var index = 0;
        var count = 0;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (ReferenceEquals(siblings[i], child))
            {
                index = count;
            }
            if (siblings[i].GameObject.ActiveSelf && siblings[i].IsAlive)
            {
                count++;
            }
        }
        var (min, size) = grid.Cell(index, count, Size);
        var scale = new Vector2(child.LocalScale.X, child.LocalScale.Y);
        var centre = min + (size * 0.5f);
        var origin = Origin + (UnitScale * (centre - (size * 0.5f * scale)));
        return new UiFrame(origin, size, UnitScale * scale);
    }

    /// <summary>The frame of any object, laid out through its parents up to the outermost canvas (or the screen).</summary>
    public static UiFrame Of(Transform transform, Screen screen)
    {
        var canvas = CanvasRegistry.OutermostCanvas(transform);
        return Of(transform, canvas?.Transform, canvas, screen);
    }

    private static UiFrame Of(Transform transform, Transform? canvasTransform, Canvas? canvas, Screen screen)
    {
        if (canvas is not null && ReferenceEquals(transform, canvasTransform))
        {
            return OfCanvas(canvas, screen);
        }
        var parent = transform.Parent is null ? OfScreen(screen) : Of(transform.Parent, canvasTransform, canvas, screen);
        return parent.Child(transform);
    }

    /// <summary>How far a rotation turns the x axis within the screen plane, in radians counter-clockwise.</summary>
    private static float TurnAboutZ(Quaternion rotation)
    {
        if (rotation.IsIdentity)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>A vector turned counter-clockwise by an angle in radians.</summary>
    public static Vector2 Rotate(Vector2 v, float angle)
    {
        if (angle == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
