/*
 * Copies an X window's pixels out of the X server and turns them into a PNG without an imaging
 * library. Save opens a display connection for each call, fetches the image into unmanaged memory,
 * has ReadRgb repack it as tight RGB bytes and EncodePng wrap those in PNG chunks, then loads the
 * written file back. The image must stay allocated until ReadRgb returns, so freeing it and
 * closing the display sit in nested finally blocks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// Saves a running window's pixels as a PNG with Xlib, so a test can look at the game mid-play (the program's own
/// --screenshot only saves after its last frame).
/// </summary>
public static partial class WindowCapture
{
    /// <summary>
    /// Asks for whole pixel values, which ReadRgb relies on, rather than separate bit planes.
    /// </summary>
    private const int ZPixmap = 2;
    private static readonly nuint AllPlanes = nuint.MaxValue;

    // Field offsets of Xlib's XImage on 64-bit Linux: width, height, xoffset, format, then the data pointer.
    private const int DataOffset = 16;
    /// <summary>
    /// The 8-byte data pointer at 16 ends at 24; five 4-byte ints follow it, giving 24 + 20 = 44.
    /// </summary>
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;

    /// <summary>Writes the window (an X window id as xdotool prints it) to an RGB PNG file and returns it decoded.</summary>
    public static PngImage Save(string window, int width, int height, string path)
    {
        // A null name makes Xlib use the DISPLAY environment variable.
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            throw new InvalidOperationException("The X display does not answer: cannot capture the window.");
        }
        try
        {
            var image = XGetImage(display, nuint.Parse(window, System.Globalization.CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0)
            {
                throw new InvalidOperationException($"XGetImage refused window {window} ({width}x{height}).");
            }
            try
            {
                File.WriteAllBytes(path, EncodePng(ReadRgb(image, width, height), width, height));
            }
            finally
            {
                // The pixel block goes first, because its address is read from the image structure
                // that the next call frees.
                _ = XFree(Marshal.ReadIntPtr(image, DataOffset));
                _ = XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
        return PngImage.Load(path);
    }

    /// <summary>The 24-bit visual's pixels: 32 bits each, blue in the low byte.</summary>
    private static byte[] ReadRgb(nint image, int width, int height)
    {
        var bitsPerPixel = Marshal.ReadInt32(image, BitsPerPixelOffset);
        if (bitsPerPixel != 32)
        {
            throw new InvalidOperationException($"Only 32-bit X pixels are read here, the display has {bitsPerPixel}.");
        }
        // Rows are stepped by the image's own line length, which may include padding beyond width
        // * 4.
        var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
        var data = Marshal.ReadIntPtr(image, DataOffset);
        var row = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            Marshal.Copy(data + (y * stride), row, 0, stride);
            for (var x = 0; x < width; x++)
            {
                var pixel = BinaryPrimitives.ReadUInt32LittleEndian(row.AsSpan(x * 4));
                var i = ((y * width) + x) * 3;
                // The byte casts keep the low 8 bits of each shift: 0x00FF8F1F gives 255, 143, 31,
                // and the top byte is dropped.
                rgb[i] = (byte)(pixel >> 16);
                rgb[i + 1] = (byte)(pixel >> 8);
                rgb[i + 2] = (byte)pixel;
            }
        }
        return rgb;
    }

    private static byte[] EncodePng(byte[] rgb, int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2 mean RGB without alpha; the last three bytes stay 0 for
        // deflate, standard filtering and no interlace.
        header[8] = 8;
        header[9] = 2;
        WriteChunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        // Must be disposed before compressed is read, since closing it writes the last data and
        // the checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte, 0 for unfiltered, so a 960-pixel row
                // takes 1 + 2880 bytes.
                zlib.WriteByte(0);
                zlib.Write(rgb, y * width * 3, width * 3);
            }
        }
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        // The length counts only the data, while the checksum below covers type and data; an empty
        // IEND thus has length 0 but still a checksum over its four letters.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32([.. typeBytes, .. data]));
        file.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        // PNG's CRC-32 starts with all bits set, takes bits lowest first with the reflected
        // polynomial, and is inverted at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
