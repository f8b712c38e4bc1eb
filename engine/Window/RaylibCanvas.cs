using System.Numerics;
using Pellory.Engine.Bundles;
using Pellory.Engine.Resources;
using Pellory.Engine.Ui;
using Raylib_cs;

namespace Pellory.Engine.Window;

/// <summary>The UI canvas over Raylib, drawing text in the window's font and sprites from atlas textures.</summary>
internal sealed class RaylibCanvas(Font font) : IUiCanvas
{
    // Textures uploaded to the graphics device, one per decoded image, released with the window.
    private readonly Dictionary<TextureImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public Font Font { get; } = font;

    public void DrawSprite(TextureImage texture, SpriteRect source, UiRect destination)
    {
        if (!_textures.TryGetValue(texture, out var uploaded)) _textures[texture] = uploaded = Upload(texture);
        Raylib.DrawTexturePro(uploaded, new Rectangle(source.X, source.Y, source.Width, source.Height), ToRectangle(destination), Vector2.Zero, 0, Color.White);
    }

    public void UnloadTextures()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }

    public void FillRect(UiRect rect, UiColor color) => Raylib.DrawRectangleRec(ToRectangle(rect), ToColor(color));

    public void StrokeRect(UiRect rect, float thickness, UiColor color) => Raylib.DrawRectangleLinesEx(ToRectangle(rect), thickness, ToColor(color));

    public void DrawText(string text, float x, float y, float size, UiColor color)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Font, text, new Vector2(x, y), size, Spacing(size), ToColor(color));
    }

    public (float Width, float Height) MeasureText(string text, float size)
    {
        var measured = Raylib.MeasureTextEx(Font, text, size, Spacing(size));
        return (measured.X, measured.Y);
    }

    public static Color ToColor(UiColor color) => new(color.R, color.G, color.B, color.A);

    private static unsafe Texture2D Upload(TextureImage texture)
    {
        fixed (byte* pixels = texture.Rgba.Span)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var uploaded = Raylib.LoadTextureFromImage(image);
            // Sprites are drawn at their pixel size: take texels as they are.
            Raylib.SetTextureFilter(uploaded, TextureFilter.Point);
            return uploaded;
        }
    }

    private static Rectangle ToRectangle(UiRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static float Spacing(float size) => Math.Max(1f, size / 24f);
}
