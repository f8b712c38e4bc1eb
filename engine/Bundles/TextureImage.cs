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

    /// <summary>Decodes PNG bytes. Throws <see cref="InvalidDataException"/> when they are not an image.</summary>
    public static unsafe TextureImage DecodePng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException("The data is not a PNG image.");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new TextureImage(image.Width, image.Height, pixels);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
