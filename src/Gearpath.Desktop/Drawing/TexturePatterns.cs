using Gearpath.Platform.Rendering;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// The pixels of the built-in textures: light grey-scale patterns (so a material's colour still reads through)
/// and a soft round dot for particles. Pure functions of the pixel position, so they are the same every run.
/// </summary>
internal static class TexturePatterns
{
    private const int Size = BuiltInTextures.Size;

    /// <summary>The particle blob: white, fading out from the centre.</summary>
    public const string Dot = "Dot";

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public static byte[] Pixels(string name)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / Size;
                var v = (y + 0.5f) / Size;
                var (grey, alpha) = name == Dot ? DotAt(u, v) : (Grey(name, u, v), 1f);
                var i = ((y * Size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = ToByte(grey);
                pixels[i + 3] = ToByte(alpha);
            }
        }
        return pixels;
    }

    private static float Grey(string name, float u, float v) => name switch
    {
        BuiltInTextures.Checker => ((int)(u * 8f) + (int)(v * 8f)) % 2 == 0 ? 1f : 0.7f,
        BuiltInTextures.Stripes => (int)((u + v) * 8f) % 2 == 0 ? 1f : 0.75f,
        BuiltInTextures.Noise => 0.75f + (0.25f * ValueNoise(u * 16f, v * 16f)),
        BuiltInTextures.Wood => Wood(u, v),
        BuiltInTextures.Metal => 0.8f + (0.12f * ValueNoise(u * 2f, v * 64f)) + (0.08f * (1f - v)),
        BuiltInTextures.Grid => (u * 8f % 1f) < 0.08f || (v * 8f % 1f) < 0.08f ? 0.6f : 1f,
        BuiltInTextures.Gradient => 1f - (0.5f * v),
        _ => 1f,
    };

    private static float Wood(float u, float v)
    {
        // Rings around a centre off the texture, bent a little by noise.
        var dx = u - 0.5f;
        var dy = v + 1.5f;
        var rings = (MathF.Sqrt((dx * dx) + (dy * dy)) * 18f) + (1.5f * ValueNoise(u * 4f, v * 4f));
        var ring = 0.5f + (0.5f * MathF.Sin(rings * MathF.Tau));
        return 0.7f + (0.3f * ring);
    }

    private static (float Grey, float Alpha) DotAt(float u, float v)
    {
        var distance = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f;
        var alpha = Math.Clamp(1f - distance, 0f, 1f);
        return (1f, alpha * alpha);
    }

    /// <summary>Smoothly interpolated hash noise in 0..1, tiling every 16 cells.</summary>
    private static float ValueNoise(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var top = Lerp(Hash(x0, y0), Hash(x0 + 1, y0), fx);
        var bottom = Lerp(Hash(x0, y0 + 1), Hash(x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)(((x & 15) * 374761393) + ((y & 15) * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
