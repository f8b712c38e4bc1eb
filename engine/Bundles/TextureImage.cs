using Raylib_cs;

namespace Pellory.Engine.Bundles;

/// <summary>
/// A decoded texture in memory: RGBA pixels, row by row from the top left. The window uploads it to
/// the graphics device the first time it draws from it.
/// </summary>
public sealed class TextureImage
{
    private TextureImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlyMemory<byte> Rgba { get; }

    /// <summary>
    /// Decodes PNG bytes. Throws <see cref="InvalidDataException"/> when they are not a PNG image, when
    /// a side is more than <paramref name="maxSide"/> pixels, or when the pixel data inflates past the
    /// image its header gives; all of these are found before anything is decoded.
    /// </summary>
    public static unsafe TextureImage DecodePng(byte[] png, int maxSide = BundleLimits.DefaultMaxTextureSide)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        var header = PngHeader.Read(png);
        if (header.Width > maxSide || header.Height > maxSide)
            throw new InvalidDataException($"The texture is {header.Width}x{header.Height} pixels; a side may have at most {maxSide}.");
        var size = (long)header.Width * header.Height * 4;
        if (size > Array.MaxLength)
            throw new InvalidDataException($"The texture of {header.Width}x{header.Height} pixels needs {size} bytes, more than one buffer holds.");
        header.CheckPixelDataSize(png);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (image.Data == null || image.Width != header.Width || image.Height != header.Height)
                throw new InvalidDataException("The data is not a PNG image.");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidDataException("The PNG image could not be turned into RGBA pixels.");
            var pixels = new ReadOnlySpan<byte>(image.Data, (int)size).ToArray();
            return new TextureImage(image.Width, image.Height, pixels);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
