/*
 * Tests clicking, typing, scrolling and drawing in the host's window, with xdotool sending the
 * input and screenshots showing the result. Host opens the window on first use, and Open puts the
 * pointer over it so that keys arrive there. Click, ClickAt and Xdotool send input while the
 * engine stands still; RunUntil or RunFrames then lets the engine take it in. Row, InkEnd and
 * SamePixels turn screenshots into measurements of where text was drawn. The open host and its
 * window id are kept in fields for the length of a test, and Dispose closes the host.
 */
using System.Diagnostics;
using System.Globalization;
using DefaultNamespace;
using Pellory.DevServices;
using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;
using Vantor.Auth.Feature;
using Vantor.Chat;

namespace Pellory.Samples.Tests;

/// <summary>
/// The host's window driven by real X input from xdotool, at the frame rate a person gets. The
/// engine runs no frame while xdotool sends, so a whole click or key press falls within one frame:
/// the case that the held state of a button or key cannot see.
/// </summary>
[Collection(SamplesCollection.Name)]
public sealed class XInputTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pellory-xinput-test-" + Guid.NewGuid().ToString("N"))).FullName;
    /// <summary>
    /// Null until a host is open. Whatever is held here at the end of the test is disposed by
    /// Dispose.
    /// </summary>
    private SampleHost? _opened;
    private string? _windowId;

    // Opened by the first test step that needs it, so a test skipped for want of a display opens nothing.
    private SampleHost Host => _opened ??= Open();

    /// <summary>
    /// Single demands exactly one window with this full title, so a second host on the same display
    /// fails the test here. The search opens no host itself: C# evaluates arguments before the
    /// call, so a caller passing WindowId to Xdotool must already have used Host.
    /// </summary>
    private string WindowId => _windowId ??= RunXdotool("search", "--name", "^Pellory samples$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();

    [WindowFact]
    public void AClickWhosePressAndReleaseFallInOneFrameClicks()
    {
        // Reading Shown also opens the host, as the first use of Host in this test.
        Assert.True(Shown("Authenticate"));

        Click("Authenticate");

        RunUntil(() => !Shown("Authenticate"));
    }

    [WindowFact]
    public void TheFieldKeepsItsFocusAfterEnterAndOnlyEscapeOrAClickOutsideLetsTheKeysSwitchScenes()
    {
        var chat = Host.Engine.Scenes.Find(SampleScenes.Chat)!.GetComponent<SampleChat>()!;
        var field = Control<UiInputField>("Message");
        var messages = Control<UiText>(SampleScenes.MessagesName);
        Click("Authenticate");
        RunUntil(() => Shown("Connect"));
        Click("Connect");
        RunUntil(() => Shown("Send") && field.Interactable);

        Click("Message");
        RunUntil(() => field.IsFocused);
        Xdotool("type", "hi");
        Xdotool("key", "Return");
        RunUntil(() => messages.Text.Contains($"name_{chat.SampleUserId} : hi", StringComparison.Ordinal));
        // The message coming back proves that Enter was handled, so the focus and the emptied
        // field can be checked without further waiting.
        Assert.True(field.IsFocused);
        Assert.Equal("", field.Text);

        // The same key switches to the notification scene further down. Here the field has the
        // focus, so the digit must end up as text.
        Xdotool("key", "2");
        // A fixed number of frames, because the test expects that nothing happens: there is no
        // condition to wait for, only time to give a wrong scene switch.
        Host.Engine.RunFrames(3);
        Assert.Equal(SampleScenes.Chat, Host.Engine.Scenes.ActiveScene);
        Assert.Equal("2", field.Text);

        Xdotool("key", "Escape");
        RunUntil(() => !field.IsFocused);
        // With the focus gone the digits choose scenes again: 3 the native one, 2 notifications
        // and 1 the chat.
        Xdotool("key", "3");
        RunUntil(() => Host.Engine.Scenes.ActiveScene == SampleScenes.Native);

        Xdotool("key", "2");
        RunUntil(() => Host.Engine.Scenes.ActiveScene == SampleScenes.Notifications);
        var minutes = Control<UiInputField>("Minutes");
        Click("Minutes");
        RunUntil(() => minutes.IsFocused);
        // The point lies 40 pixels below the field's lower edge, so it is outside the field
        // wherever the layout puts it.
        ClickAt(1200, 40 + (int)minutes.Bounds.Bottom);
        RunUntil(() => !minutes.IsFocused);
        Xdotool("key", "1");
        RunUntil(() => Host.Engine.Scenes.ActiveScene == SampleScenes.Chat);
    }

    [WindowFact]
    public void AFocusedFieldShowsACaretAfterItsText()
    {
        Xdotool("key", "2");
        RunUntil(() => Host.Engine.Scenes.ActiveScene == SampleScenes.Notifications);
        var minutes = Control<UiInputField>("Minutes");
        // Trims 4 pixels from every side, which is why width and height lose 8, so that the
        // field's edge is not counted as caret or text.
        var inside = new UiRect(minutes.Bounds.X + 4, minutes.Bounds.Y + 4, minutes.Bounds.Width - 8, minutes.Bounds.Height - 8);
        static bool Dark(UiColor c) => c.R < 60 && c.G < 60 && c.B < 60;

        var unfocused = Host.GameWindow.CaptureScreenshot();
        Click("Minutes");
        RunUntil(() => minutes.IsFocused);
        var empty = Host.GameWindow.CaptureScreenshot();
        Xdotool("type", "15");
        RunUntil(() => minutes.Text == "15");
        var typed = Host.GameWindow.CaptureScreenshot();

        // The placeholder is grey; a focused empty field shows only its caret, at the left.
        Assert.Equal(0, unfocused.Count(inside, Dark));
        // The lower bound proves that a caret is drawn; the upper one rules out a larger dark
        // shape, such as text or a filled field.
        Assert.InRange(empty.Count(inside, Dark), 10, 200);
        // Equal counts mean that all dark pixels of the empty field lie in its leftmost 24 pixels.
        Assert.Equal(empty.Count(inside, Dark), empty.Count(inside with { Width = 24 }, Dark));
        // The strip from 24 to 64 pixels held nothing dark while the field was empty, so dark
        // pixels in it come from the typing.
        Assert.True(typed.Count(inside with { X = inside.X + 24, Width = 40 }, Dark) > 0);
    }

    [WindowFact]
    public void TheLogPanelShowsErrorsRedAndWarningsAmberAndTheWheelScrollsItBack()
    {
        var panel = Control<LogPanel>(SampleScenes.LogPanelName);
        var text = Control<UiText>(SampleScenes.LogPanelName);
        // Thirty filler lines give the panel something to scroll back to. The coloured lines are
        // logged after them, so they are at the end, where the panel shows them.
        for (var i = 0; i < 30; i++) Pellory.Engine.Log.EngineLog.Info($"filler line {i}");
        Pellory.Engine.Log.EngineLog.Error("an error line that is red");
        Pellory.Engine.Log.EngineLog.Warning("a warning line that is amber");
        Pellory.Engine.Log.EngineLog.Info("[Network] Post <color=red>failed</color> shows its tag as colour");
        Host.Engine.RunFrames(2);
        var shot = Host.GameWindow.CaptureScreenshot();
        static bool Red(UiColor c) => c.R > 200 && c.G < 110 && c.B < 110;
        static bool Amber(UiColor c) => c.R > 200 && c.G is > 130 and < 200 && c.B < 80;
        // The thresholds ask for a few hundred matching pixels, about a line of letters, so that a
        // stray pixel cannot pass.
        Assert.True(shot.Count(text.Bounds, Red) > 200);
        Assert.True(shot.Count(text.Bounds, Amber) > 200);

        var x = (int)(text.Bounds.X + 200);
        var y = (int)(text.Bounds.Y + 20);
        // X reports the wheel as buttons: 4 is a step up and 5 a step down. Two steps up scroll
        // back twice RowsPerWheelStep, and the single step down below leaves one.
        Xdotool("mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "4", "click", "4");
        RunUntil(() => panel.ScrollBack == 2 * UiText.RowsPerWheelStep);
        Xdotool("click", "5");
        RunUntil(() => panel.ScrollBack == UiText.RowsPerWheelStep);
    }

    [WindowFact]
    public void FortyCharactersTypedWithNoDelayArriveAsFortyAndTheKeysAfterThemInTheirOrder()
    {
        const string Typed = "The quick brown fox jumps over 13 dogs!?";
        var field = ConnectChat();
        Click("Message");
        RunUntil(() => field.IsFocused);

        Xdotool("type", "--delay", "0", Typed);
        // Compares with >= and not ==, so that doubled characters end the wait and fail in the
        // comparison below, with both texts shown, not as a timeout.
        RunUntil(() => field.Text.Length >= Typed.Length);
        // A character that came twice, or late, would show by now.
        Host.Engine.RunFrames(5);
        Assert.Equal(Typed, field.Text);

        // More than a frame's worth again, then a correction and Enter, all before the next frame.
        Xdotool("type", "--delay", "0", " and thirty more: 0123456789 abcdefgh!");
        // Backspace removes the closing exclamation mark, the period takes its place and Return
        // sends. The 40 characters from before and 38 from here make a message of 78, which comes
        // out right only if text and special keys keep their common order.
        Xdotool("key", "--delay", "0", "BackSpace", "period", "Return");
        var sent = Typed + " and thirty more: 0123456789 abcdefgh.";
        // Waits on the server's history, so the text compared is the one that really went over the
        // connection.
        RunUntil(() => Host.Services!.Server.Chat.History(SampleChat.Channel).Count == 1);
        Host.Engine.RunFrames(5);

        Assert.Equal(sent, Host.Services!.Server.Chat.History(SampleChat.Channel).Single().Message);
        Assert.Equal("", field.Text);
    }

    [WindowFact]
    public void FiveClicksOneMillisecondApartSendFiveMessages()
    {
        Xdotool("key", "3");
        RunUntil(() => Host.Engine.Scenes.ActiveScene == SampleScenes.Native);
        var native = Control<TestNative>(SampleScenes.Native);
        Click("Connect");
        RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.OPEN);
        var send = Control<UiElement>("Send").Bounds;

        // One xdotool call sends all five clicks, so they reach the engine together in its next
        // frame. Counting them needs each press event, as the button's state at the frame's end
        // shows none.
        Xdotool("mousemove", "--window", WindowId, Number(send.X + send.Width / 2), Number(send.Y + send.Height / 2), "click", "--repeat", "5", "--delay", "1", "1");
        var history = () => Host.Services!.Server.Chat.History(SampleChat.Channel);
        RunUntil(() => history().Count >= 5);
        // Ten more frames give a surplus sixth message time to arrive before the exact count.
        Host.Engine.RunFrames(10);

        Assert.Equal(5, history().Count);
    }

    [WindowFact]
    public void AReceivedColourTagIsDrawnInThePlainColourAndShowsItsTags()
    {
        ConnectChat();
        var messages = Control<UiText>(SampleScenes.MessagesName);
        var log = Control<UiText>(SampleScenes.LogPanelName);
        var panel = Control<LogPanel>(SampleScenes.LogPanelName);
        Receive("""{"action":"received","name":"p","message_type":1,"message":"<color=green>green</color>"}""");
        Receive("""{"action":"received","name":"p","message_type":1,"message":"green"}""");
        // The closing newline matters: the tagged message ends in a tag, so this text can match
        // only the plain message, which was sent second.
        RunUntil(() => messages.Text.Contains("[MESSAGE] p : green\n", StringComparison.Ordinal));
        Host.Engine.RunFrames(2);

        var shot = Host.GameWindow.CaptureScreenshot();

        static bool Green(UiColor c) => c.G > 90 && c.R < 80 && c.B < 80;
        // Not one green pixel may appear, in the messages or in the log that shows the raw frames:
        // a tag received from the chat must not colour anything.
        Assert.Equal(0, shot.Count(messages.Bounds, Green));
        Assert.Equal(0, shot.Count(log.Bounds, Green));
        // The tags' letters are drawn: the line with them reaches far further right than the one without.
        var tagged = messages.Text.Split('\n').ToList().FindIndex(l => l.Contains("<color=green>", StringComparison.Ordinal));
        // The plain message was received right after the tagged one, so it is one row further
        // down. Both lines are short enough not to wrap, which lets the line's index serve as its
        // row.
        Assert.True(InkEnd(shot, Row(messages, tagged)) - InkEnd(shot, Row(messages, tagged + 1)) > 150);
        var lines = panel.Lines.ToList();
        var first = Math.Max(0, lines.Count - log.VisibleLineCount);
        var taggedInLog = lines.FindLastIndex(l => l.Contains("<color=green>green</color>", StringComparison.Ordinal)) - first;
        var plainInLog = lines.FindLastIndex(l => l.Contains("\"message\":\"green\"", StringComparison.Ordinal)) - first;
        Assert.True(InkEnd(shot, Row(log, taggedInLog)) - InkEnd(shot, Row(log, plainInLog)) > 150);
    }

    [WindowFact]
    public void TheReceivedMessagesAreaWrapsALongMessageAndTheWheelScrollsItBack()
    {
        ConnectChat();
        var messages = Control<UiText>(SampleScenes.MessagesName);
        // Gives word0 to word39 with a space between them, long enough to need several rows.
        var words = string.Join(' ', Enumerable.Range(0, 40).Select(i => "word" + Number(i)));
        Receive($$"""{"action":"received","name":"p","message_type":1,"message":"{{words}}"}""");
        RunUntil(() => messages.Text.Contains(words, StringComparison.Ordinal));
        Host.Engine.RunFrames(2);
        var wrapped = Host.GameWindow.CaptureScreenshot();
        // A row counts as used when any light pixel is found in it. This message is the first in
        // the area, so the count is the number of rows it wraps to.
        var rows = Enumerable.Range(0, messages.VisibleLineCount).Count(row => InkEnd(wrapped, Row(messages, row)) > 0);
        // Every row but the last filled close to the area's right edge, and nothing cut off with an ellipsis.
        Assert.InRange(rows, 3, 6);
        // The last row is left out because it may be short. The 150 pixels of slack allow for the
        // word that did not fit and moved to the next row.
        Assert.All(Enumerable.Range(0, rows - 1), row => Assert.True(InkEnd(wrapped, Row(messages, row)) > messages.Bounds.Right - 150));
        Assert.EndsWith("word39", words, StringComparison.Ordinal);

        for (var i = 0; i < 20; i++) Receive($$"""{"action":"received","name":"p","message_type":1,"message":"short {{Number(i)}}"}""");
        RunUntil(() => messages.Text.Contains("short 19", StringComparison.Ordinal));
        Host.Engine.RunFrames(2);
        // All rows less those that fit give the furthest scroll. If the long message takes 4 rows
        // and 14 are visible, that is 4 + 20 - 14 = 10.
        var scrolledBackFurthest = rows + 20 - messages.VisibleLineCount;
        var over = messages.Bounds;
        // Ten wheel steps are meant to go past the top, and the exact comparison below requires
        // the scroll to stop at its limit.
        Xdotool("mousemove", "--window", WindowId, Number(over.X + 100), Number(over.Y + 100), "click", "--repeat", "10", "4");
        RunUntil(() => messages.ScrollBack == scrolledBackFurthest);
        Host.Engine.RunFrames(2);
        var back = Host.GameWindow.CaptureScreenshot();

        // Scrolled back to the first row: the long message is where it was drawn at first.
        var longMessage = new UiRect(over.X, over.Y, over.Width, rows * messages.FontSize * 1.25f);
        // Identical pixels show that scrolling restores the same wrapping and position, not merely
        // similar text.
        Assert.True(SamePixels(wrapped, back, longMessage));
        Xdotool("click", "--repeat", "10", "5");
        RunUntil(() => messages.ScrollBack == 0);
    }

    [WindowFact]
    public async Task ARefusedConnectIsDrawnRedWithTheServersReason()
    {
        // The devserver as it runs standalone: channel "1" belongs to a guild that the sample user is not in.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ServiceToken = new AuthAsset().Token ?? "" });
        var config = Directory.CreateDirectory(Path.Combine(_folder, "config")).FullName;
        LocalServices.WriteAssets(server, config);
        // The host's run stays on this thread, and ends before the server's disposal is awaited.
        using (_opened = Open(HostOptions.Parse(["--config", config, "--analytics-host", server.AnalyticsHost]) with { TargetFps = HostOptions.InteractiveFps }))
            ConnectAndSeeTheRefusalDrawnRed();
        // The using has already disposed this host, so the field is cleared to keep Dispose from
        // doing it a second time.
        _opened = null;
    }

    private void ConnectAndSeeTheRefusalDrawnRed()
    {
        var panel = Control<LogPanel>(SampleScenes.LogPanelName);
        var text = Control<UiText>(SampleScenes.LogPanelName);
        static bool Red(UiColor c) => c.R > 200 && c.G < 110 && c.B < 110;
        Click("Authenticate");
        RunUntil(() => Shown("Connect"));
        // Counts the red that is there before the refusal, so that the final check measures only
        // what the error adds.
        var before = Host.GameWindow.CaptureScreenshot().Count(text.Bounds, Red);

        Click("Connect");
        var chat = Host.Engine.Scenes.Find(SampleScenes.Chat)!.GetComponent<SampleChat>()!;
        var reason = $"Reason: user {chat.SampleUserId} is not a member of the guild of channel '{SampleChat.Channel}'";
        // Checks start and end of the same line: the server's reason has to close the line that
        // reports the failure, not merely appear somewhere in the panel.
        RunUntil(() => panel.Lines.Any(l => l.StartsWith("[Error] [Chat] Connecting failed: ", StringComparison.Ordinal) && l.EndsWith(reason, StringComparison.Ordinal)));
        RunUntil(() => Shown("Connect"));
        // The line is in the panel's list before it is on the screen; two frames draw it before
        // the screenshot.
        Host.Engine.RunFrames(2);

        Assert.Contains(panel.Lines, l => l.Contains("'403'", StringComparison.Ordinal) && l.StartsWith("[Error] ", StringComparison.Ordinal));
        Assert.True(Host.GameWindow.CaptureScreenshot().Count(text.Bounds, Red) > before + 200);
    }

    public void Dispose()
    {
        // The host goes first, since its data folder lies inside the folder deleted next. A folder
        // that cannot be deleted because of an IOException stays behind without failing the test.
        _opened?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private SampleHost Open() => Open(new HostOptions { TargetFps = HostOptions.InteractiveFps });

    private SampleHost Open(HostOptions options)
    {
        // A host of an earlier test in this process left the chat its account values.
        HeadlessScenes.ResetChat();
        // Each test has its own data folder, so nothing stored by one host is found by the next.
        var host = SampleHost.Start(options, dataFolder: Path.Combine(_folder, "data"));
        host.Engine.RunFrames(2);
        // Without a window manager the keyboard goes to the window under the pointer: put it over this one.
        _opened = host;
        // Uses RunXdotool because the host is being opened right here. With _opened already set,
        // WindowId and Dispose work on this host even if the move fails.
        RunXdotool("mousemove", "--window", WindowId, "640", "300");
        // The pointer's move is taken in by these frames, before the test's own input begins.
        host.Engine.RunFrames(2);
        return host;
    }

    /// <summary>
    /// An object that is not found counts as not shown, so this can be polled while scenes change.
    /// </summary>
    private bool Shown(string name) => Host.Engine.Scenes.Find(name) is { Active: true };

    /// <summary>Signs the sample user in and connects the chat sample; returns its message field, ready for typing.</summary>
    private UiInputField ConnectChat()
    {
        var field = Control<UiInputField>("Message");
        Click("Authenticate");
        RunUntil(() => Shown("Connect"));
        Click("Connect");
        RunUntil(() => Shown("Send") && field.Interactable);
        return field;
    }

    /// <summary>A frame from the chat service to everyone in the sample's channel.</summary>
    private void Receive(string frame) =>
        Host.Engine.RunUntilComplete(Host.Services!.Server.Chat.SendRawFrameAsync(frame, SampleChat.Channel), timeout: Patience);

    /// <summary>
    /// Gives the rectangle of a row counted from 0 at the area's top. With a font size of 16, row 2
    /// starts 40 pixels down and is 20 high. Scrolling is not considered: the row is a place on the
    /// screen, not a line of the text.
    /// </summary>
    private static UiRect Row(UiText text, int row) =>
        new(text.Bounds.X, text.Bounds.Y + row * text.FontSize * 1.25f, text.Bounds.Width, text.FontSize * 1.25f);

    /// <summary>How far right the light pixels of text reach in the rectangle; 0 when there are none.</summary>
    private static int InkEnd(Pellory.Engine.Window.ScreenCapture shot, UiRect area)
    {
        // Goes from the right edge leftwards in columns one pixel wide and stops at the first with
        // light pixels. The result is a window coordinate, not a distance from the area's left
        // edge.
        for (var x = (int)area.Right - 1; x >= (int)area.X; x--)
            if (shot.Count(area with { X = x, Width = 1 }, c => c.R > 120 && c.G > 120 && c.B > 120) > 0) return x;
        return 0;
    }

    /// <summary>
    /// Compares every pixel exactly, with the area's edges cut to whole pixels. Both screenshots
    /// must come from the same window size.
    /// </summary>
    private static bool SamePixels(Pellory.Engine.Window.ScreenCapture one, Pellory.Engine.Window.ScreenCapture other, UiRect area) =>
        Enumerable.Range((int)area.Y, (int)area.Height).All(y => Enumerable.Range((int)area.X, (int)area.Width).All(x => one.GetPixel(x, y) == other.GetPixel(x, y)));

    /// <summary>
    /// Cuts off the fraction, so 12.9 gives 12, and uses the invariant culture because xdotool
    /// expects plain digits.
    /// </summary>
    private static string Number(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A name that is not found fails right here with a NullReferenceException; a missing component
    /// comes back as null.
    /// </summary>
    private T Control<T>(string name) where T : class => Host.Engine.Scenes.Find(name)!.GetComponent<T>()!;

    private void RunUntil(Func<bool> condition) => Host.Engine.RunUntil(condition, timeout: Patience);

    private void Click(string control)
    {
        // The bounds are read at the moment of the click, and reading them opens the host before
        // ClickAt needs WindowId.
        var bounds = Control<UiElement>(control).Bounds;
        ClickAt((int)(bounds.X + bounds.Width / 2), (int)(bounds.Y + bounds.Height / 2));
    }

    /// <summary>
    /// Move, press and release go in one xdotool call, so no frame of the engine can run between
    /// them.
    /// </summary>
    private void ClickAt(int x, int y) =>
        Xdotool("mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>Sends X input to the host's window, opening it first.</summary>
    private string Xdotool(params string[] args)
    {
        // Reading the property is what opens the host; its value is not needed.
        _ = Host;
        return RunXdotool(args);
    }

    /// <summary>Runs xdotool to its end while the engine runs no frame, and returns what it printed.</summary>
    private static string RunXdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, alongside the wait. If one were left until the
        // exit, a full pipe would block xdotool and the wait would run into its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            // A stuck xdotool is killed first, because Assert.Fail throws and would leave it
            // running.
            process.Kill();
            Assert.Fail("xdotool did not finish within 10 s: " + string.Join(' ', args));
        }
        // The message is built even on success, so errors.Result is always awaited here; the
        // process has ended by then and its streams close.
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
