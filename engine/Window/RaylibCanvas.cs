using System.Numerics;
using Pellory.Engine.Bundles;
using Pellory.Engine.Resources;
using Pellory.Engine.Ui;
using Raylib_cs;

namespace Pellory.Engine.Window;

/// <summary>
/// The UI canvas over Raylib, drawing text in the window's font and sprites from atlas textures.
/// Text is laid out glyph by glyph here: the window library finds each character's glyph by
/// walking the font's whole glyph list, and a font with every Hangul syllable has over 11,000.
/// </summary>
internal sealed unsafe class RaylibCanvas : IUiCanvas
{
    // Textures uploaded to the graphics device, one per decoded image, released with the window.
    private readonly Dictionary<TextureImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallbackGlyph;

    public RaylibCanvas(Font font)
    {
        Font = font;
        for (var i = 0; i < font.GlyphCount; i++) _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        // A character the font lacks is drawn as its '?', as the window library does.
        _fallbackGlyph = _glyphIndex.GetValueOrDefault('?');
    }

    public Font Font { get; }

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
        var scale = size / Font.BaseSize;
        var spacing = Spacing(size);
        var padding = Font.GlyphPadding;
        var tint = ToColor(color);
        var offset = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = GlyphIndex(rune.Value);
            var glyph = Font.Glyphs[index];
            var rec = Font.Recs[index];
            if (rune.Value is not (' ' or '\t'))
            {
                var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2f * padding, rec.Height + 2f * padding);
                var target = new Rectangle(x + offset + (glyph.OffsetX - padding) * scale, y + (glyph.OffsetY - padding) * scale, source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(Font.Texture, source, target, Vector2.Zero, 0, tint);
            }
            offset += Advance(glyph, rec) * scale + spacing;
        }
    }

    public (float Width, float Height) MeasureText(string text, float size)
    {
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = GlyphIndex(rune.Value);
            width += Advance(Font.Glyphs[index], Font.Recs[index]);
            count++;
        }
        return (width * size / Font.BaseSize + Math.Max(0, count - 1) * Spacing(size), size);
    }

    private int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallbackGlyph;

    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX;

    public static Color ToColor(UiColor color) => new(color.R, color.G, color.B, color.A);

    private static Texture2D Upload(TextureImage texture)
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
