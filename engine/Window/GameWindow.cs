using Pellory.Engine.Log;
using Pellory.Engine.Loop;
using Pellory.Engine.Ui;
using Raylib_cs;

namespace Pellory.Engine.Window;

/// <summary>
/// The native window that draws the engine's frames through Raylib, with text in a font that has
/// Hangul glyphs, and that feeds mouse and keyboard input to the UI. One window per process; every
/// call happens on the engine's main thread.
/// </summary>
public sealed class GameWindow : IFramePresenter, IDisposable
{
    private static int _open;

    private readonly GameEngine _engine;
    private readonly WindowOptions _options;
    private readonly RaylibCanvas _canvas;
    private readonly bool _ownsFont;
    private readonly WindowInput _input;
    private bool _everFocused, _disposed;

    private GameWindow(GameEngine engine, WindowOptions options, Font font, bool ownsFont, WindowInput input)
    {
        _engine = engine;
        _options = options;
        _canvas = new RaylibCanvas(font);
        _ownsFont = ownsFont;
        _input = input;
    }

    /// <summary>True when the window's font has Hangul glyphs; false when it fell back to the built-in font.</summary>
    public bool HasHangulFont => _ownsFont;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Why no window can be opened here, in a few words and without advice; none when one can.</summary>
    public static string? DisplayProblem() => DisplayCheck.Problem();

    /// <summary>
    /// Opens the window for the engine and attaches it to the engine's loop. Throws with a clear
    /// message when no display can be opened, instead of crashing.
    /// </summary>
    public static GameWindow Open(GameEngine engine, WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        engine.Loop.RequireMainThread();
        DisplayCheck.RequireDisplay();
        if (Interlocked.Exchange(ref _open, 1) != 0) throw new InvalidOperationException("A window is already open in this process.");
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be created.");
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.TargetFps);
            var (font, owned) = LoadFont(options);
            var window = new GameWindow(engine, options, font, owned, new WindowInput());
            engine.Attach(window);
            engine.Window = window;
            engine.Device.GraphicsDeviceName = "OpenGL";
            engine.Device.GraphicsDeviceVersion = Rlgl.GetVersion().ToString();
            window.UpdateScreen();
            return window;
        }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Volatile.Write(ref _open, 0);
            throw;
        }
    }

    /// <summary>Draws the current state as one frame and returns its pixels, saving them as PNG when a path is given.</summary>
    public ScreenCapture CaptureScreenshot(string? pngPath = null)
    {
        _engine.Loop.RequireMainThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        ScreenCapture? capture = null;
        Draw(() => capture = ReadBackBuffer(pngPath));
        return capture!;
    }

    void IFramePresenter.BeginFrame()
    {
        UpdateScreen();
        // Every click and key press of the frame counts, however many fall within it; typing past the
        // window library's 16 characters a poll is put back where the raw key presses match it.
        _input.Read(_engine.Input, _everFocused);

        // A window that never had the focus (a display without a window manager) has not lost it.
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused) _engine.Application.SetFocus(focused);
    }

    void IFramePresenter.Present() => Draw(beforeShow: null);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.Detach(this);
        if (ReferenceEquals(_engine.Window, this)) _engine.Window = null;
        _input.Dispose();
        _canvas.UnloadTextures();
        if (_ownsFont) Raylib.UnloadFont(_canvas.Font);
        Raylib.CloseWindow();
        Volatile.Write(ref _open, 0);
    }

    private void Draw(Action? beforeShow)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibCanvas.ToColor(_options.Background));
        foreach (var sceneObject in _engine.Scenes.AllObjects.ToArray())
        {
            if (!sceneObject.Active || sceneObject.IsDestroyed) continue;
            foreach (var component in sceneObject.Components)
                if (component is UiElement element) DrawGuarded(element);
        }
        DrawBanner();
        if (beforeShow is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforeShow();
        }
        Raylib.EndDrawing();
    }

    private void DrawGuarded(UiElement element)
    {
        try { element.Draw(_canvas); }
        catch (Exception e) { EngineLog.Exception(e, $"Drawing {element.GetType().Name} on '{element.Object.Name}' failed: {e.Message}"); }
    }

    private void DrawBanner()
    {
        if (_engine.Notifications.Banner is not { } banner) return;
        var area = new UiRect(0, 0, Raylib.GetScreenWidth(), 72);
        _canvas.FillRect(area, new UiColor(250, 250, 250, 240));
        _canvas.DrawText(banner.Title, 16, 8, 24, UiColor.Black);
        _canvas.DrawText(banner.Text, 16, 40, 20, UiColor.DarkGray);
    }

    private unsafe ScreenCapture ReadBackBuffer(string? pngPath)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            if (pngPath is not null && !Raylib.ExportImage(image, pngPath))
                EngineLog.Error("The screenshot could not be written to " + pngPath);
            return new ScreenCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UpdateScreen()
    {
        _engine.Screen.Width = Raylib.GetScreenWidth();
        _engine.Screen.Height = Raylib.GetScreenHeight();
    }

    private static (Font Font, bool Owned) LoadFont(WindowOptions options)
    {
        var path = options.FontPath ?? FontLocator.FindHangulFont();
        if (path is not null && File.Exists(path))
        {
            var codepoints = GlyphRanges().ToArray();
            var font = Raylib.LoadFontEx(path, options.GlyphSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        EngineLog.Warning($"No font with Hangul glyphs could be loaded ({path ?? "fontconfig found none"}); Korean text will not show. Install fonts-nanum or fonts-noto-cjk.");
        return (Raylib.GetFontDefault(), false);
    }

    // Printable ASCII and Latin-1, general punctuation, Hangul compatibility jamo and every Hangul syllable.
    private static IEnumerable<int> GlyphRanges() =>
        Enumerable.Range(32, 95)
            .Concat(Enumerable.Range(0xA0, 0x60))
            .Concat(Enumerable.Range(0x2010, 0x30))
            .Concat(Enumerable.Range(0x3131, 0x5E))
            .Concat(Enumerable.Range(0xAC00, 0xD7A4 - 0xAC00));
}
