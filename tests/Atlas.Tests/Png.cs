using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Pellory.Engine.Ui;

namespace Bundle.Tests;

/// <summary>Writes RGBA images as PNG files, so test textures are made in code.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>An image of the background colour with the given rectangles filled.</summary>
    public static byte[] Filled(int width, int height, UiColor background, params (UiRect Area, UiColor Color)[] fills)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var color = background;
                foreach (var (area, fill) in fills)
                    if (area.Contains(new(x, y))) color = fill;
                rgba[(y * width + x) * 4 + 0] = color.R;
                rgba[(y * width + x) * 4 + 1] = color.G;
                rgba[(y * width + x) * 4 + 2] = color.B;
                rgba[(y * width + x) * 4 + 3] = color.A;
            }
        return Encode(width, height, rgba);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        using var pixels = new MemoryStream();
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        WriteChunk(png, "IDAT", pixels.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A PNG of all-zero pixels in any layout PNG defines, streamed to <paramref name="png"/> so that
    /// a claimed size of gigabytes costs only its compressed bytes. <paramref name="extraBytes"/>
    /// zeros go into the pixel data past what the image needs, and a private ancillary chunk pads
    /// the file to <paramref name="padTo"/> bytes when that is more than it has.
    /// </summary>
    public static void WriteZeros(Stream png, int width, int height, int bitDepth = 8, int colorType = 6, bool interlaced = false, long extraBytes = 0, int padTo = 0)
    {
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = interlaced ? (byte)1 : (byte)0;
        WriteChunk(png, "IHDR", header);
        if (colorType == 3) WriteChunk(png, "PLTE", [0, 0, 0]);
        using var pixels = new MemoryStream();
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var left = FilteredSize(width, height, bitDepth, colorType, interlaced) + extraBytes; left > 0; left -= zeros.Length)
                zlib.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        WriteChunk(png, "IDAT", pixels.ToArray());
        const int framing = 12; // length, type and CRC of a chunk: the padding's and the end's
        var padding = padTo - png.Length - 2 * framing;
        if (padding >= 0) WriteChunk(png, "prVt", new byte[padding]);
        WriteChunk(png, "IEND", []);
    }

    public static byte[] Zeros(int width, int height, int bitDepth = 8, int colorType = 6, bool interlaced = false, long extraBytes = 0, int padTo = 0)
    {
        using var png = new MemoryStream();
        WriteZeros(png, width, height, bitDepth, colorType, interlaced, extraBytes, padTo);
        return png.ToArray();
    }

    /// <summary>
    /// The bytes a PNG's pixel data inflates to: a filter byte and the packed samples of every row,
    /// where an interlaced image has the rows of its seven reduced images. Counted pixel by pixel from
    /// the Adam7 pattern for an interlaced image, so keep those small.
    /// </summary>
    public static long FilteredSize(int width, int height, int bitDepth, int colorType, bool interlaced)
    {
        var bits = bitDepth * colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        long RowBytes(long pixels) => pixels == 0 ? 0 : 1 + (pixels * bits + 7) / 8;
        if (!interlaced) return height * RowBytes(width);
        long total = 0;
        for (var pass = 1; pass <= 7; pass++)
            for (var y = 0; y < height; y++)
                total += RowBytes(Enumerable.Range(0, width).Count(x => Adam7[y % 8][x % 8] == pass));
        return total;
    }

    private static readonly int[][] Adam7 =
    [
        [1, 6, 4, 6, 2, 6, 4, 6],
        [7, 7, 7, 7, 7, 7, 7, 7],
        [5, 6, 5, 6, 5, 6, 5, 6],
        [7, 7, 7, 7, 7, 7, 7, 7],
        [3, 6, 4, 6, 3, 6, 4, 6],
        [7, 7, 7, 7, 7, 7, 7, 7],
        [5, 6, 5, 6, 5, 6, 5, 6],
        [7, 7, 7, 7, 7, 7, 7, 7],
    ];

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeAndData) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFFu);
        png.Write(number);
    }
}
