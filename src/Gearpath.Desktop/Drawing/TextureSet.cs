using Gearpath.Platform.Rendering;
using Raylib_cs;
using EngineTexture = Gearpath.Platform.Rendering.Texture;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// The textures on the GPU: the generated patterns, made at start, image files, loaded the first time they are
/// drawn and kept, and plain white for untextured materials.
/// </summary>
internal sealed class TextureSet : IDisposable
{
    private readonly Dictionary<string, Texture2D> _patterns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _files = new(StringComparer.Ordinal);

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
                    Width = BuiltInTextures.Size,
                    Height = BuiltInTextures.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _patterns[name] = Smooth(Raylib.LoadTextureFromImage(image));
            }
        }
    }

    public Texture2D White { get; }

    public Texture2D Dot => _patterns[TexturePatterns.Dot];

    /// <summary>The GPU texture of an engine texture, white for none or for an image file that no longer loads.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (texture.File is not { } file)
        {
            return _patterns.TryGetValue(texture.Name, out var pattern) ? pattern : White;
        }
        if (!_files.TryGetValue(file, out var loaded))
        {
            loaded = Raylib.LoadTexture(file);
            loaded = loaded.Id == 0 ? White : Smooth(loaded);
            _files[file] = loaded;
        }
        return loaded;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(White);
        foreach (var texture in _patterns.Values.Concat(_files.Values))
        {
            if (texture.Id != White.Id)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        _patterns.Clear();
        _files.Clear();
    }

    private static Texture2D Smooth(Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
