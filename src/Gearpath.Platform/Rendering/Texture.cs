using System.Buffers.Binary;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// A picture that materials and raw images show: one of the generated patterns (<see cref="BuiltInTextures"/>)
/// or a PNG file. The engine knows a texture by its name and size; the window loads its pixels.
/// Textures do not change, so materials and their copies share them.
/// </summary>
public sealed class Texture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private Texture(string name, int width, int height, string? file)
    {
        Name = name;
        Width = width;
        Height = height;
        File = file;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The full path of the PNG file, or null for a generated pattern.</summary>
    public string? File { get; }

    public bool IsGenerated => File is null;

    /// <summary>A generated pattern by name.</summary>
    /// <exception cref="ArgumentException">No pattern has that name.</exception>
    public static Texture Pattern(string name) => new(BuiltInTextures.Require(name), BuiltInTextures.Size, BuiltInTextures.Size, null);

    /// <summary>A PNG file, its size read from the file's header.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG image.</exception>
    public static Texture FromPng(string name, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var full = Path.GetFullPath(file);
        Span<byte> header = stackalloc byte[24];
        using (var stream = System.IO.File.OpenRead(full))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                throw new InvalidDataException($"'{full}' is too short for a PNG image");
            }
        }
        // The signature, then the IHDR chunk: its length and type, the width and the height, big-endian.
        if (!header[..8].SequenceEqual(PngSignature) || !header[12..16].SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"'{full}' is not a PNG image");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"'{full}' has no pixels ({width}×{height})");
        }
        return new Texture(name, width, height, full);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
