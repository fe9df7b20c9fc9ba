using Gearpath.Platform.Rendering;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>The built-in textures on the GPU, plus plain white for untextured materials.</summary>
internal sealed class TextureSet : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public unsafe TextureSet()
    {
        var white = Raylib.GenImageColor(4, 4, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        foreach (var name in BuiltInTextures.Names.Append(TexturePatterns.Dot))
        {
            var pixels = TexturePatterns.Pixels(name);
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = TexturePatterns.Size,
                    Height = TexturePatterns.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                _textures[name] = texture;
            }
        }
    }

    public Texture2D White { get; }

    public Texture2D Dot => _textures[TexturePatterns.Dot];

    /// <summary>The texture of a name, white for none.</summary>
    public Texture2D Get(string? name) => name is not null && _textures.TryGetValue(name, out var texture) ? texture : White;

    public void Dispose()
    {
        Raylib.UnloadTexture(White);
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
