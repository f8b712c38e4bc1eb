using System.Numerics;
using Pellory.Engine.Log;
using Pellory.Engine.Ui;
using Pellory.Engine.Window;

namespace Pellory.Engine.Tests;

/// <summary>Windows run one at a time: the window library keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static readonly UiRect ButtonArea = new(40, 40, 260, 64);
    private static readonly UiRect FieldArea = new(40, 140, 420, 64);

    [WindowFact]
    public void DrawsAButtonAndAnInputFieldWithKoreanText()
    {
        using var engine = GameEngine.CreateHeadless();
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 640, Height = 360, Title = "window test" });
        var screen = engine.Scenes.CreateObject("screen");
        var button = screen.AddComponent(new UiButton { Label = "확인", Bounds = ButtonArea });
        var field = screen.AddComponent(new UiInputField { Bounds = FieldArea, FontSize = 32 });
        var clicks = 0;
        var submitted = new List<string>();
        button.Clicked += () => clicks++;
        field.Submitted += submitted.Add;

        engine.Input.SimulateClick(new Vector2(FieldArea.X + 10, FieldArea.Y + 10));
        engine.Tick();
        engine.Input.SimulateText("안녕하세요!");
        engine.Tick();
        engine.Input.SimulateKey(UiKey.Backspace);
        engine.Tick();
        engine.Input.SimulateKey(UiKey.Enter);
        engine.Tick();
        engine.Input.SimulateClick(new Vector2(ButtonArea.X + 5, ButtonArea.Y + 5));
        engine.Tick();
        var shot = window.CaptureScreenshot(Path.Combine(engine.Resources.Folder, "..", "window.png"));

        Assert.True(window.HasHangulFont);
        Assert.Equal("안녕하세요", field.Text);
        Assert.Equal(["안녕하세요"], submitted);
        Assert.Equal(1, clicks);
        Assert.Equal(640, shot.Width);
        Assert.True(File.Exists(Path.Combine(engine.Resources.Folder, "..", "window.png")));

        // The button: mostly its fill, with its light label on it.
        var buttonPixels = (int)(ButtonArea.Width * ButtonArea.Height);
        Assert.True(shot.Count(ButtonArea, c => c == UiColor.Accent) > buttonPixels / 2);
        Assert.True(shot.Count(ButtonArea, c => c.R > 200 && c.G > 200 && c.B > 200) > 100);
        // The field: white with dark glyphs; five Hangul syllables carry far more ink than a few marks.
        var fieldPixels = (int)(FieldArea.Width * FieldArea.Height);
        Assert.True(shot.Count(FieldArea, c => c == UiColor.White) > fieldPixels / 2);
        Assert.True(shot.Count(FieldArea, c => c.R < 90 && c.G < 90 && c.B < 90) > 600);
        // Outside both, the background.
        Assert.Equal(new UiColor(24, 26, 32), shot.GetPixel(600, 330));
    }

    [WindowFact]
    public void AnInteractableFlagStopsClicksAndTyping()
    {
        using var engine = GameEngine.CreateHeadless();
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 480, Height = 320 });
        var screen = engine.Scenes.CreateObject("screen");
        var button = screen.AddComponent(new UiButton { Label = "Send", Bounds = ButtonArea, Interactable = false });
        var field = screen.AddComponent(new UiInputField { Bounds = FieldArea, Interactable = false });
        var clicks = 0;
        button.Clicked += () => clicks++;

        engine.Input.SimulateClick(new Vector2(FieldArea.X + 5, FieldArea.Y + 5));
        engine.Tick();
        engine.Input.SimulateText("무시");
        engine.Input.SimulateClick(new Vector2(ButtonArea.X + 5, ButtonArea.Y + 5));
        engine.Tick();
        var shot = window.CaptureScreenshot();

        Assert.Equal(0, clicks);
        Assert.Equal("", field.Text);
        Assert.True(shot.Count(ButtonArea, c => c == UiColor.Gray) > ButtonArea.Width * ButtonArea.Height / 2);
    }

    [WindowFact]
    public void ADueNotificationShowsAsABannerAtTheTop()
    {
        using var engine = GameEngine.CreateHeadless();
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 480, Height = 320 });
        engine.Notifications.Schedule("Game Title", "알림 본문", TimeSpan.Zero);
        var before = window.CaptureScreenshot();
        engine.Tick();
        var after = window.CaptureScreenshot();

        var banner = new UiRect(0, 0, 480, 72);
        Assert.Equal(0, before.Count(banner, c => c.R > 200 && c.G > 200 && c.B > 200));
        Assert.True(after.Count(banner, c => c.R > 200 && c.G > 200 && c.B > 200) > 480 * 72 / 2);
        Assert.True(after.Count(banner, c => c.R < 90 && c.G < 90 && c.B < 90) > 200);
    }

    [WindowFact]
    public void WithoutAHangulFontTheWindowFallsBackToTheBuiltInFontWithAWarning()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 320, Height = 200, FontPath = "/nonexistent/font.ttf" });
        engine.Scenes.CreateObject("label").AddComponent(new UiText { Text = "Hello", Bounds = new UiRect(10, 10, 200, 40) });

        var shot = window.CaptureScreenshot();

        Assert.False(window.HasHangulFont);
        Assert.True(log.Contains("No font with Hangul glyphs", LogLevel.Warning));
        Assert.True(shot.Count(new UiRect(10, 10, 200, 40), c => c.R > 200) > 20);
    }

    [Fact]
    public void WithoutADisplayOpeningFailsWithAdvice()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        using var engine = GameEngine.CreateHeadless();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var failure = Assert.Throws<InvalidOperationException>(() => GameWindow.Open(engine));
            Assert.Contains("xvfb-run", failure.Message);
            Assert.Contains("CreateHeadless", failure.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
