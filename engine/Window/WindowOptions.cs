using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Pellory";

    /// <summary>A TrueType or OpenType font with Hangul glyphs; found through fontconfig when not set.</summary>
    public string? FontPath { get; init; }

    /// <summary>The pixel size at which glyphs are rasterised; text of other sizes is scaled from it.</summary>
    public int GlyphSize { get; init; } = 32;

    /// <summary>Frames per second to cap at; 0 runs as fast as possible (tests never cap).</summary>
    public int TargetFps { get; init; }

    public UiColor Background { get; init; } = new(24, 26, 32);
}
