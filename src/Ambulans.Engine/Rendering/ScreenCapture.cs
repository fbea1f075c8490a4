using System.Buffers.Binary;
using System.IO.Compression;

namespace Ambulans.Engine;

/// <summary>A 24-bit RGB picture, rows from the top, three bytes a pixel.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 3 bytes, R G B, the top row first.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        var i = (y * Width + x) * 3;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b;
    }

    /// <summary>Copies a rectangle of another image into this one at a position (clipped to both).</summary>
    public void CopyFrom(RgbImage source, int srcX, int srcY, int width, int height, int destX, int destY)
    {
        for (int row = 0; row < height; row++)
        {
            int sy = srcY + row, dy = destY + row;
            if (sy < 0 || sy >= source.Height || dy < 0 || dy >= Height) continue;
            int x0 = Math.Max(0, Math.Max(-srcX, -destX));
            int x1 = Math.Min(width, Math.Min(source.Width - srcX, Width - destX));
            if (x1 <= x0) continue;
            Buffer.BlockCopy(source.Pixels, (sy * source.Width + srcX + x0) * 3, Pixels, (dy * Width + destX + x0) * 3, (x1 - x0) * 3);
        }
    }

    /// <summary>The picture as a PNG file.</summary>
    public byte[] EncodePng() => PngEncoder.Encode(this);
}

/// <summary>Reads what the screen shows. The window backend reads the GPU; the headless host gives a black screen.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Reads the whole screen into a new 24-bit RGB image of screen size. Called from an end-of-frame
    /// routine (<c>yield return Wait.EndOfFrame</c>) it holds the finished frame: world, passes and UI.
    /// </summary>
    RgbImage ReadScreen();
}

/// <summary>The screen of a host that draws nothing: black, of the engine's screen size.</summary>
public sealed class BlankScreenCapture : IScreenCapture
{
    private readonly ScreenInfo _screen;
    public BlankScreenCapture(ScreenInfo screen) => _screen = screen;
    public RgbImage ReadScreen() => new(Math.Max(1, _screen.Width), Math.Max(1, _screen.Height));
}

/// <summary>A small PNG writer (8-bit RGB or RGBA, no interlace) so screenshots need no native library.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(RgbImage image) => Encode(image.Width, image.Height, image.Pixels, 3);

    /// <summary>Encodes rows of RGBA bytes, top row first (the game's icon).</summary>
    public static byte[] EncodeRgba(int width, int height, byte[] rgba) => Encode(width, height, rgba, 4);

    private static byte[] Encode(int width, int height, byte[] pixels, int channels)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);  // colour type: truecolour, with alpha for 4 channels
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(output, "IHDR"u8, ihdr);

        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * channels;
                var row = new byte[stride + 1];
                var prev = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // "Up" filter: screenshots have long runs of equal rows, which it turns into zeros.
                    row[0] = 2;
                    int off = y * stride;
                    for (int i = 0; i < stride; i++)
                    {
                        var cur = pixels[off + i];
                        row[i + 1] = (byte)(cur - prev[i]);
                        prev[i] = cur;
                    }
                    z.Write(row, 0, row.Length);
                }
            }
            WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
