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
        Assert.Equal($"Signing in as {chat.SampleUserId} (DEV)…\nChat: not connected", status.Text);
        scenes.RunUntil(() => status.Text.StartsWith("Signed in", StringComparison.Ordinal));
        scenes.Button("Connect").Click();
        scenes.Engine.Tick();
        Assert.Equal($"Signed in as {chat.SampleUserId} (DEV)\nChat: CONNECTING", status.Text);
        scenes.RunUntil(() => chat.Connection?.SocketState == EnumChatSocketState.OPEN);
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
        Assert.Contains("<color=#FFB020>[Warning] careful</color>\n[Network] Post <color=red>failed</color>\n", text.Text, StringComparison.Ordinal);

        var inside = new System.Numerics.Vector2(text.Bounds.X + 10, text.Bounds.Y + 10);
        scenes.Engine.Input.SimulateClick(new System.Numerics.Vector2(10, 10));
        scenes.Engine.Input.SimulateWheel(1);
        scenes.Engine.Tick();
        Assert.Equal(0, panel.ScrollBack);

        scenes.Engine.Input.SimulateClick(inside);
        scenes.Engine.Tick();
        scenes.Engine.Input.SimulateWheel(2);
        scenes.Engine.Tick();
        Assert.Equal(2 * LogPanel.LinesPerWheelStep, panel.ScrollBack);

        // New lines leave the lines being read in view.
        EngineLog.Info("newer");
        scenes.Engine.Tick();
        Assert.Equal(2 * LogPanel.LinesPerWheelStep + 1, panel.ScrollBack);

        scenes.Engine.Input.SimulateWheel(1000);
        scenes.Engine.Tick();
        Assert.Equal(panel.Lines.Count - text.VisibleLineCount, panel.ScrollBack);
        scenes.Engine.Input.SimulateWheel(-1000);
        scenes.Engine.Tick();
        Assert.Equal(0, panel.ScrollBack);
    }

    [Fact]
    public void ALogLineLongerThanTheLimitIsCutWithAnEllipsis()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        var panel = scenes.Get<LogPanel>(SampleScenes.LogPanelName);

        EngineLog.Info(new string('x', LogPanel.MaxLineLength - 1) + "😀" + new string('y', 5000));
        scenes.Engine.Tick();

        Assert.Equal(new string('x', LogPanel.MaxLineLength - 1) + "…", panel.Lines[^1]);
    }

    [Fact]
    public void TheChatFieldTakesNoMoreThanTheChatSends()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var field = scenes.Get<UiInputField>("Message");
        field.Interactable = true;
        field.Focus();

        scenes.Engine.Input.SimulateText(new string('가', VntChat.MessageLimitLength + 50));
        scenes.Engine.Tick();

        Assert.Equal(new string('가', VntChat.MessageLimitLength), field.Text);
    }
}
