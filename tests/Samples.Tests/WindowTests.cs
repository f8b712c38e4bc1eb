/*
 * Tests the host with its real window, partly inside the test process and partly as a separate
 * process. The chat test starts SampleHost directly, so it can simulate input, tick the engine and
 * examine the pixels of a screenshot. The others go through RunHost, which runs the host with
 * command line arguments to its end and hands back exit code, output and errors. Files of both
 * kinds of run lie under one temp folder per test instance, deleted in Dispose.
 */
using System.Numerics;
using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;

namespace Pellory.Samples.Tests;

/// <summary>The host's real window under the test display, one at a time.</summary>
[Collection(SamplesCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Has to equal the colour that the messages area is filled with: the pixel checks take every
    /// other colour for drawn text.
    /// </summary>
    private static readonly UiColor TextAreaBackground = new(36, 40, 48);

    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pellory-samples-test-" + Guid.NewGuid().ToString("N"))).FullName;

    [WindowFact]
    public void TheChatSampleSignsInConnectsAndShowsATypedMessageInTheWindow()
    {
        using var host = SampleHost.Start(new HostOptions { TargetFps = 0 }, dataFolder: Path.Combine(_folder, "data"));
        var engine = host.Engine;
        var scenes = engine.Scenes;
        UiElement Control(string name) => scenes.Find(name)!.GetComponent<UiElement>()!;
        void Press(string name)
        {
            // Aims at the middle of the control's current bounds. The simulated click is only
            // queued until a frame handles it, so a Tick follows at once.
            var bounds = Control(name).Bounds;
            engine.Input.SimulateClick(new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
            engine.Tick();
        }
        void RunUntil(Func<bool> condition) => engine.RunUntil(condition, timeout: Patience);
        var messages = scenes.Find(SampleScenes.MessagesName)!.GetComponent<UiText>()!;
        var chat = scenes.Find(SampleScenes.Chat)!.GetComponent<SampleChat>()!;
        RunUntil(() => scenes.Find("Authenticate")!.Active);

        Press("Authenticate");
        RunUntil(() => scenes.Find("Connect")!.Active);
        Press("Connect");
        // The Send button being active is not enough: text typed into a field that is not yet
        // interactable would be lost.
        RunUntil(() => scenes.Find("Send")!.Active && ((UiInputField)Control("Message")).Interactable);
        Press("Message");
        engine.Input.SimulateText("hello 안녕");
        engine.Input.SimulateKey(UiKey.Enter);
        var line = $"[MESSAGE] name_{chat.SampleUserId} : hello 안녕";
        RunUntil(() => messages.Text.Contains(line, StringComparison.Ordinal));
        var shot = host.GameWindow.CaptureScreenshot(Path.Combine(_folder, "chat.png"));

        Assert.True(host.GameWindow.HasHangulFont);
        var area = messages.Bounds;
        // A row of text is 1.25 times the font size high. With a font size of 20, the first row
        // covers 0 to 25 below the area's top, and the second rectangle covers 60 to 85, well
        // clear of a single line.
        var firstLine = new UiRect(area.X, area.Y, area.Width, messages.FontSize * 1.25f);
        var belowIt = new UiRect(area.X, area.Y + 3 * messages.FontSize, area.Width, messages.FontSize * 1.25f);
        // Samples a pixel just inside the bottom right corner, where no text reaches, to confirm
        // the background colour that the two counts below rely on.
        Assert.Equal(TextAreaBackground, shot.GetPixel((int)area.Right - 2, (int)area.Bottom - 2));
        Assert.True(shot.Count(firstLine, c => c != TextAreaBackground) > 400);
        Assert.Equal(0, shot.Count(belowIt, c => c != TextAreaBackground));
    }

    [WindowFact]
    public void TheHostRunsItsFrameCountSavesTheScreenshotAndExits()
    {
        var screenshot = Path.Combine(Directory.CreateDirectory(Path.Combine(_folder, "shots")).FullName, "host.png");

        var (code, _, errors) = RunHost(["--frames", "20", "--screenshot", screenshot], keepDisplay: true);

        Assert.True(code == 0, errors);
        // A PNG file starts with the byte 0x89 and the letters PNG, so this proves the format and
        // not just that a file was written.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(screenshot)[..4]);
    }

    /// <summary>
    /// A plain Fact, since it takes the display away itself and so runs on machines with or without
    /// one.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheHostSaysHowToRunUnderXvfbAndFails()
    {
        var (code, _, errors) = RunHost(["--frames", "1"], keepDisplay: false);

        Assert.Equal(1, code);
        Assert.Contains("xvfb-run -a dotnet run --project samples", errors, StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", errors, StringComparison.Ordinal);
        // Advice for programs built on the engine is no help to the host's user.
        Assert.DoesNotContain("CreateHeadless", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Exit code 2 is expected here, while a missing display gives 1. As a plain Fact this also
    /// runs where there is no display, so the host has to check for the asset before it opens a
    /// window.
    /// </summary>
    [Fact]
    public void WithoutTheSignInAssetTheHostRefusesToStartNamingTheFile()
    {
        // The folder is created but left empty, so the file that the error names is missing from
        // it.
        var config = Directory.CreateDirectory(Path.Combine(_folder, "config")).FullName;

        var (code, _, errors) = RunHost(["--config", config, "--frames", "1"], keepDisplay: true);

        Assert.Equal(2, code);
        Assert.Contains(Path.Combine(config, "VantorAuth.json"), errors, StringComparison.Ordinal);
    }

    [WindowFact]
    public void WithRealServicesTheHostSaysOnceWhereAnalyticsPostsGoUnlessAHostIsNamed()
    {
        var config = Directory.CreateDirectory(Path.Combine(_folder, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "VantorAuth.json"), """{ "_isDev": true, "_urlDev": "http://127.0.0.1:9/", "_urlProduction": "https://auth.vantor.example/" }""");

        var (code, output, errors) = RunHost(["--config", config, "--frames", "5"], keepDisplay: true);
        // The second run also passes its options as --name=value, where the first uses separate
        // arguments, so both spellings are exercised.
        var (namedCode, namedOutput, namedErrors) = RunHost(["--config=" + config, "--frames=5", "--analytics-host=http://127.0.0.1:9/analytics"], keepDisplay: true);

        Assert.True(code == 0, errors);
        // Single fails on two matching lines as well as on none, which is how the test holds the
        // host to saying it once.
        Assert.Single(output.Split('\n'), line => line.Contains("Analytics posts go to https://analytics.vantor.example; --analytics-host URL names another host.", StringComparison.Ordinal));
        Assert.True(namedCode == 0, namedErrors);
        Assert.DoesNotContain("Analytics posts go to", namedOutput, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private (int Code, string Output, string Errors) RunHost(string[] args, bool keepDisplay)
    {
        // Output and errors are read into the result before the using disposes the process at the
        // return.
        using var host = new HostProcess(_folder, args, keepDisplay);
        var code = host.WaitForExit();
        return (code, host.Output, host.Errors);
    }
}
