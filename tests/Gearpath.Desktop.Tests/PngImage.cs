/*
 * Turns a PNG on disk into a flat array of RGBA bytes, rows from the top, that tests read by
 * column and row. Load walks the file's chunks, takes the size and layout from the header, joins
 * the compressed data and inflates it. Unfilter then rebuilds the pixel bytes from the filtered
 * rows and widens RGB to RGBA, so the indexer can count four bytes a pixel whatever the source
 * held.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Gearpath.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what raylib's screenshot writes), enough to inspect pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at a column and a row counted from the top, as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In an image 960 wide, pixel (2, 1) starts at byte (960 + 2) × 4 = 3848.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, Math.Min(8, bytes.Length)).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var offset = 8; offset + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset));
            var type = Encoding.ASCII.GetString(bytes, offset + 4, 4);
            var data = bytes.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    channels = (data[8], data[9], data[12]) switch
                    {
                        (8, 6, 0) => 4,
                        (8, 2, 0) => 3,
                        var other => throw new InvalidDataException($"{path}: unsupported PNG layout (depth, colour type, interlace) {other}."),
                    };
                    break;
                case "IDAT":
                    // The image data is one zlib stream that may be split over several IDAT
                    // chunks, so the pieces are joined in file order before inflating.
                    compressed.Write(data);
                    break;
            }
            // A chunk is its data plus 12 bytes: length, type and a trailing CRC, four each.
            offset += 12 + length;
        }
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride filtered bytes, hence the step of stride
    /// + 1. Rows must be rebuilt from the top, and bytes from the left, because predictions use
    /// bytes already restored.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row has nothing above it, and PNG predicts from zeros there.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // One pixel back is channels bytes back, so red is predicted from red.
                var left = i >= channels ? row[i - channels] : 0;
                var up = above[i];
                var upLeft = i >= channels ? above[i - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // PNG filtering works modulo 256, and the cast keeps the low byte: 200 + 100 gives
                // 44.
                row[i] = (byte)(source[i] + predicted);
            }
        }
        if (channels == 4)
        {
            return rows;
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[(p * 4) + 1] = rows[(p * 3) + 1];
            rgba[(p * 4) + 2] = rows[(p * 3) + 2];
            rgba[(p * 4) + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        // The neighbour nearest to left + up - upLeft wins, with ties going to left, then up. For
        // 10, 20 and 15 the estimate is 15, so upLeft is chosen.
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
