/*
 * Runs sample scenes on a headless engine and checks what the user would see in the status line,
 * the log panel and two input fields. Each test builds its own HeadlessScenes, feeds it clicks,
 * wheel turns, typed text or log lines, and ticks the engine so that the scene takes them in
 * before the result is read. The colour tests pass the panel's last line through Shown, which
 * parses the rich text into stretches of one colour, and the theory then names those stretches
 * with ColourName.
 */
using Pellory.Engine.Log;
using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;
using Vantor.Chat;

namespace Pellory.Samples.Tests;

/// <summary>The host's status line and log panel on a headless engine.</summary>
[Collection(SamplesCollection.Name)]
public sealed class ChromeTests
{
    [Fact]
    public void TheStatusLineSaysWhoIsSignedInAndTheShownScenesChatState()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var status = scenes.Get<UiText>("Scene switcher");
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);
        Assert.Equal("Not signed in\nChat: not connected", status.Text);

        scenes.Button("Authenticate").Click();
        scenes.Engine.Tick();
        // Read after a single tick, because the state between the click and the server's answer is
        // what is checked; more frames could let the sign-in finish and replace this text.
        Assert.Equal($"Signing in as {chat.SampleUserId} (DEV)…\nChat: not connected", status.Text);
        scenes.RunUntil(() => status.Text.StartsWith("Signed in", StringComparison.Ordinal));
        scenes.Button("Connect").Click();
        scenes.Engine.Tick();
        Assert.Equal($"Signed in as {chat.SampleUserId} (DEV)\nChat: CONNECTING", status.Text);
        scenes.RunUntil(() => chat.Connection?.SocketState == EnumChatSocketState.OPEN);
        // The wait above watches the socket and not the text, so one more frame lets the status
        // line pick up the new state.
        scenes.Engine.Tick();
        Assert.Equal($"Signed in as {chat.SampleUserId} (DEV)\nChat: OPEN", status.Text);

        scenes.Engine.Scenes.Load(SampleScenes.Notifications);
        scenes.Engine.Tick();
        Assert.Equal($"Signed in as {chat.SampleUserId} (DEV)\nChat: not used by this scene", status.Text);
    }

    [Fact]
    public void TheLogPanelColoursLinesByLevelAndScrollsBackWithTheWheelOverIt()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        var text = scenes.Get<UiText>(SampleScenes.LogPanelName);
        var panel = scenes.Get<LogPanel>(SampleScenes.LogPanelName);
        EngineLog.Warning("careful");
        EngineLog.Info("[Network] Post <color=red>failed</color>");
        for (var i = 0; i < 30; i++) EngineLog.Info($"line {i}");
        scenes.Engine.Tick();
        // The text still contains the first lines after 30 more were logged. The warning is
        // wrapped in its colour, while the posting headline keeps the markup it came with.
        Assert.Contains("<color=#FFB020>[Warning] careful</color>\n[Network] Post <color=red>failed</color>\n", text.Text, StringComparison.Ordinal);

        var inside = new System.Numerics.Vector2(text.Bounds.X + 10, text.Bounds.Y + 10);
        // This click puts the pointer away from the panel, so the wheel turn that follows must
        // leave it unscrolled.
        scenes.Engine.Input.SimulateClick(new System.Numerics.Vector2(10, 10));
        scenes.Engine.Input.SimulateWheel(1);
        scenes.Engine.Tick();
        Assert.Equal(0, panel.ScrollBack);

        scenes.Engine.Input.SimulateClick(inside);
        scenes.Engine.Tick();
        scenes.Engine.Input.SimulateWheel(2);
        scenes.Engine.Tick();
        Assert.Equal(2 * UiText.RowsPerWheelStep, panel.ScrollBack);

        // New lines leave the lines being read in view.
        EngineLog.Info("newer");
        scenes.Engine.Tick();
        Assert.Equal(2 * UiText.RowsPerWheelStep + 1, panel.ScrollBack);

        scenes.Engine.Input.SimulateWheel(1000);
        scenes.Engine.Tick();
        // Scrolling stops once the oldest line is in view: with 40 lines and 12 visible, a turn of
        // 1000 steps would end at 28.
        Assert.Equal(panel.Lines.Count - text.VisibleLineCount, panel.ScrollBack);
        scenes.Engine.Input.SimulateWheel(-1000);
        scenes.Engine.Tick();
        Assert.Equal(0, panel.ScrollBack);
    }

    /// <summary>
    /// Each row gives the level, the message and the colours expected from left to right, with
    /// neighbouring stretches of the same colour counted as one.
    /// </summary>
    public static TheoryData<LogLevel, string, string[]> LinesWithOutsideText => new()
    {
        // A received chat frame, as the chat logs it: the player's tags are letters in the panel's colour.
        { LogLevel.Information, """[Chat] '1' OnMessageText! {"action":"received","name":"<color=red>","message":"<color=green>green</color>"}""", ["plain"] },
        // A typed number of minutes that was not one: the amber of the warning goes on past the typed closing tag.
        { LogLevel.Warning, "No notification scheduled: the minutes must be a whole number above 0, not '</color>x'.", ["amber"] },
        { LogLevel.Error, "Error(403) : <color=#00FF00>not a member</color> << <", ["red"] },
        // The posting layer's failure headline keeps its colour; the body after it is the server's.
        { LogLevel.Information, "[Network] Post <color=red>failed</color>\nurl : http://127.0.0.1/x\nsend : {}\nresponse : <color=blue>body</color>", ["plain", "red", "plain"] },
        // The same words anywhere else are text.
        { LogLevel.Information, "[Chat] [Network] Post <color=red>failed</color>", ["plain"] },
        { LogLevel.Information, "[Network] Post <color=red>failed</color> and more", ["plain"] },
    };

    [Theory]
    [MemberData(nameof(LinesWithOutsideText))]
    public void TheLogPanelShowsWhatPlayersAndServersSentLetterForLetter(LogLevel level, string message, string[] colours)
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        var text = scenes.Get<UiText>(SampleScenes.LogPanelName);
        var panel = scenes.Get<LogPanel>(SampleScenes.LogPanelName);

        EngineLog.Write(new LogEntry(level, message));
        scenes.Engine.Tick();

        // Taking the last line works for the message with line breaks only because the panel shows
        // an entry on one line; otherwise just its "response" part would be left here.
        var shown = Shown(text.Text.Split('\n')[^1], text.Color);
        // Drawn as written, but for the headline's own markup.
        const string Headline = "[Network] Post <color=red>failed</color>";
        var line = panel.Lines[^1];
        // Only the headline row expects more than one colour. The panel's stored line keeps the
        // headline's tags but the drawn text lacks them, so they are taken out before comparing.
        var drawn = colours.Length > 1 ? "[Network] Post failed" + line[Headline.Length..] : line;
        Assert.Equal(drawn, string.Concat(shown.Select(s => s.Text)));
        Assert.Equal(colours, shown.Select(s => ColourName(s.Color, text.Color)));
    }

    [Fact]
    public void TextTypedIntoTheMinutesFieldShowsInTheWarningAsTyped()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        var text = scenes.Get<UiText>(SampleScenes.LogPanelName);
        var minutes = scenes.Get<UiInputField>("Minutes");
        minutes.Focus();
        scenes.Engine.Input.SimulateText("</color>x");
        scenes.Engine.Tick();

        scenes.Button("Send notification").Click();
        scenes.Engine.Tick();

        // A single stretch proves that the typed closing tag did not end the amber early.
        var shown = Assert.Single(Shown(text.Text.Split('\n')[^1], text.Color));
        Assert.Equal(LogPanel.WarningColor, shown.Color);
        Assert.EndsWith("not '</color>x'.", shown.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogLineLongerThanTheLimitIsCutWithAnEllipsis()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        var panel = scenes.Get<LogPanel>(SampleScenes.LogPanelName);

        // The emoji takes two chars and straddles the limit. With a limit of 10 it would sit at
        // indexes 9 and 10, and a plain cut at 10 would keep half of it; the expected line drops
        // it whole.
        EngineLog.Info(new string('x', LogPanel.MaxLineLength - 1) + "😀" + new string('y', 5000));
        scenes.Engine.Tick();

        Assert.Equal(new string('x', LogPanel.MaxLineLength - 1) + "…", panel.Lines[^1]);
    }

    /// <summary>The line as the panel's text draws it: its stretches of one colour, each as drawn.</summary>
    private static List<(string Text, UiColor Color)> Shown(string line, UiColor baseColor)
    {
        var runs = new List<RichText.Run>();
        RichText.Parse(line, baseColor, runs, []);
        var shown = new List<(string Text, UiColor Color)>();
        foreach (var run in runs)
        {
            var piece = line.Substring(run.Start, run.Length);
            // The parser may return neighbouring runs of the same colour; joining them makes the
            // number of entries depend on colour changes alone.
            if (shown.Count > 0 && shown[^1].Color == run.Color) shown[^1] = (shown[^1].Text + piece, run.Color);
            else shown.Add((piece, run.Color));
        }
        return shown;
    }

    /// <summary>
    /// Red covers both the panel's error colour and the pure red of a color=red tag. An unexpected
    /// colour falls through to its own text, so a failed comparison shows it.
    /// </summary>
    private static string ColourName(UiColor color, UiColor plain) =>
        color == plain ? "plain"
        : color == LogPanel.WarningColor ? "amber"
        : color == LogPanel.ErrorColor || color == new UiColor(255, 0, 0) ? "red"
        : color.ToString();

    [Fact]
    public void TheChatFieldTakesNoMoreThanTheChatSends()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var field = scenes.Get<UiInputField>("Message");
        // Enabled by hand, since this test neither signs in nor connects.
        field.Interactable = true;
        field.Focus();

        // This letter is one char but three bytes in UTF-8, so the assertion below also shows that
        // the limit counts chars and not bytes.
        scenes.Engine.Input.SimulateText(new string('가', VntChat.MessageLimitLength + 50));
        scenes.Engine.Tick();

        Assert.Equal(new string('가', VntChat.MessageLimitLength), field.Text);
    }
}
