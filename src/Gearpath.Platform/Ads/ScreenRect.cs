using System.Numerics;

namespace Gearpath.Platform.Ads;

/// <summary>A rectangle in screen pixels; <see cref="X"/>, <see cref="Y"/> is its bottom-left corner (y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
