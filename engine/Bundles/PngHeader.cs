using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellory.Engine.Bundles;

/// <summary>
/// What a PNG file says of itself before any pixel is decoded: its size and pixel layout from the
/// header chunk, and how far its pixel data inflates. The decoder trusts neither, so a file of a
/// few kilobytes that claims a vast image, or whose pixel data inflates past the image it claims,
/// is refused here.
/// </summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
{
    private const int SignatureLength = 8;
    private const int ChunkFraming = 12; // length, type, CRC
    private const int HeaderLength = 13;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the header chunk, which a PNG must begin with. Throws <see cref="InvalidDataException"/> when there is none.</summary>
    public static PngHeader Read(ReadOnlySpan<byte> png)
    {
        if (png.Length < SignatureLength + ChunkFraming + HeaderLength || !png.StartsWith(Signature)
            || BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != HeaderLength || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("The data is not a PNG image.");
        var data = png.Slice(16, HeaderLength);
        var width = BinaryPrimitives.ReadUInt32BigEndian(data);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        if (width is 0 or > int.MaxValue || height is 0 or > int.MaxValue)
            throw new InvalidDataException($"The PNG header gives the size {width}x{height}.");
        var header = new PngHeader((int)width, (int)height, data[8], data[9], data[12] == 1);
        if (header.Channels == 0 || data[10] != 0 || data[11] != 0 || data[12] > 1)
            throw new InvalidDataException($"The PNG header gives an unknown pixel layout (colour type {data[9]}, bit depth {data[8]}).");
        return header;
    }

    /// <summary>Samples per pixel, or 0 for a colour type and bit depth that PNG does not define.</summary>
    private int Channels => (ColorType, BitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => 0,
    };

    /// <summary>The bytes the pixel data inflates to: each row of each pass, with its filter byte.</summary>
    public long FilteredSize
    {
        get
        {
            if (!Interlaced) return PassSize(Width, Height);
            long total = 0;
            foreach (var (x, y, dx, dy) in Adam7Passes)
                total += PassSize(Width > x ? (Width - x + dx - 1) / dx : 0, Height > y ? (Height - y + dy - 1) / dy : 0);
            return total;
        }
    }

    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private long PassSize(long width, long height) =>
        width == 0 || height == 0 ? 0 : height * (1 + (width * Channels * BitDepth + 7) / 8);

    /// <summary>
    /// Inflates the pixel data (the image-data chunks, in order) without keeping it, and throws
    /// <see cref="InvalidDataException"/> as soon as it passes <see cref="FilteredSize"/>.
    /// </summary>
    public void CheckPixelDataSize(byte[] png)
    {
        var limit = FilteredSize;
        using var pixels = new ZLibStream(new ImageDataStream(png), CompressionMode.Decompress);
        var scratch = new byte[64 * 1024];
        long inflated = 0;
        for (int read; (read = pixels.Read(scratch)) > 0;)
        {
            inflated += read;
            if (inflated > limit)
                throw new InvalidDataException($"The PNG's pixel data inflates past the {limit} bytes of its {Width}x{Height} image.");
        }
    }

    /// <summary>The payloads of a PNG's image-data chunks read one after the other, as one stream.</summary>
    private sealed class ImageDataStream(byte[] png) : Stream
    {
        private int _next = SignatureLength; // the next chunk's start
        private int _position, _end; // what is left of the current image-data payload

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_position == _end)
                if (!NextImageData()) return 0;
            var count = Math.Min(buffer.Length, _end - _position);
            png.AsSpan(_position, count).CopyTo(buffer);
            _position += count;
            return count;
        }

        private bool NextImageData()
        {
            while (_next <= png.Length - ChunkFraming)
            {
                var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(_next));
                if (length > (uint)(png.Length - _next - ChunkFraming)) throw new InvalidDataException("A PNG chunk runs past the end of the file.");
                var type = png.AsSpan(_next + 4, 4);
                var start = _next + 8;
                _next = start + (int)length + 4;
                if (type.SequenceEqual("IDAT"u8))
                {
                    (_position, _end) = (start, start + (int)length);
                    return true;
                }
                if (type.SequenceEqual("IEND"u8)) break;
            }
            _next = png.Length;
            return false;
        }

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
