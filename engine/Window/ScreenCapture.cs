using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>The pixels of one drawn frame, row by row from the top left, four bytes (RGBA) each.</summary>
public sealed class ScreenCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public ReadOnlyMemory<byte> Rgba { get; } = rgba;

    public UiColor GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(y));
        var span = Rgba.Span.Slice((y * Width + x) * 4, 4);
        return new UiColor(span[0], span[1], span[2], span[3]);
    }

    /// <summary>Counts the pixels of the rectangle for which the test holds.</summary>
    public int Count(UiRect area, Func<UiColor, bool> test)
    {
        var count = 0;
        for (var y = (int)Math.Max(0, area.Y); y < (int)Math.Min(Height, area.Bottom); y++)
            for (var x = (int)Math.Max(0, area.X); x < (int)Math.Min(Width, area.Right); x++)
                if (test(GetPixel(x, y))) count++;
        return count;
    }
}
