using System.Numerics;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

internal static class Colors
{
    /// <summary>An engine colour (RGBA, 0..1) as raylib bytes; out-of-range parts are clamped.</summary>
    public static Color From(Vector4 color) => new(Byte(color.X), Byte(color.Y), Byte(color.Z), Byte(color.W));

    public static Color From(Vector4 color, float alphaScale) => From(color with { W = color.W * alphaScale });

    private static byte Byte(float value) => float.IsNaN(value) ? (byte)0 : (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
