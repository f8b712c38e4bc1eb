using DefaultNamespace;
using Pellory.Engine.Log;
using Pellory.Engine.Ui;
using Pellory.Samples.Scenes;
using Vantor.Chat;

namespace Pellory.Samples.Tests;

/// <summary>Leaving a scene closes what it opened; the shown scene's button loads it afresh.</summary>
[Collection(SamplesCollection.Name)]
public sealed class SceneSwitchTests
{
    [Fact]
    public void ChatThenNativeThenChatLeavesOneConnectionAndShowsASentMessageOnce()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        ConnectChat(scenes);

        SwitchTo(scenes, SampleScenes.Native);
        var native = scenes.Get<TestNative>(SampleScenes.Native);
        scenes.Button("Connect").Click();
        scenes.RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.OPEN);

        SwitchTo(scenes, SampleScenes.Chat);
        var chat = ConnectChat(scenes);
        scenes.RunUntil(() => scenes.Server.Chat.ConnectionCount(SampleChat.Channel) == 1);
        var field = scenes.Get<UiInputField>("Message");
        field.Text = "only once 한 번만";
        field.Submit();
        var line = $"[MESSAGE] name_{chat.SampleUserId} : only once 한 번만\n";
        var messages = scenes.Get<UiText>(SampleScenes.MessagesName);
        scenes.RunUntil(() => messages.Text.Contains(line, StringComparison.Ordinal));
        // Time for a copy from a connection that should not be there to arrive as well.
        scenes.Engine.RunFrames(30);

        Assert.Equal(1, scenes.Server.Chat.ConnectionCount(SampleChat.Channel));
        Assert.Single(scenes.Server.Chat.History(SampleChat.Channel));
        Assert.Equal(line, messages.Text);
        Assert.Single(scenes.Log.Messages(), m => m.Contains("OnMessageText!", StringComparison.Ordinal) && m.Contains("only once", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShownScenesButtonLoadsItAgainAndClosesItsConnection()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var before = ConnectChat(scenes);
        var connection = before.Connection!;

        SwitchTo(scenes, SampleScenes.Chat);
        var after = scenes.Get<SampleChat>(SampleScenes.Chat);
        scenes.RunUntil(() => connection.SocketState == EnumChatSocketState.CLOSED && scenes.Server.Chat.ConnectionCount(SampleChat.Channel) == 0);

        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Null(after.Connection);
        Assert.Equal([true, false, false], [scenes.Shown("Authenticate"), scenes.Shown("Connect"), scenes.Shown("Send")]);
    }

    [Fact]
    public void LeavingWhileTheChatIsStillConnectingClosesItOnceItOpens()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);
        scenes.Button("Authenticate").Click();
        scenes.RunUntil(() => scenes.Shown("Connect"));
        scenes.Button("Connect").Click();
        var connection = chat.Connection!;
        Assert.Equal(EnumChatSocketState.CONNECTING, connection.SocketState);

        SwitchTo(scenes, SampleScenes.Notifications);
        scenes.RunUntil(() => connection.SocketState == EnumChatSocketState.CLOSED && scenes.Server.Chat.ConnectionCount(SampleChat.Channel) == 0);

        Assert.DoesNotContain(scenes.Log.Messages(LogLevel.Error), m => m.StartsWith("SampleChat", StringComparison.Ordinal));
    }

    private static SampleChat ConnectChat(HeadlessScenes scenes)
    {
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);
        scenes.Button("Authenticate").Click();
        // A user signed in before (the test user of the other scene) shows Connect at once; the
        // sample user's own sign-in is what makes chat possible.
        scenes.RunUntil(() => scenes.Shown("Connect") && VntChat._uid == chat.SampleUserId && VntChat.IsPossibleConnectChat(EnumChannel.GUILD));
        scenes.Button("Connect").Click();
        scenes.RunUntil(() => chat.Connection?.SocketState == EnumChatSocketState.OPEN);
        return chat;
    }

    /// <summary>Clicks the scene's button in the switcher along the top, as the pointer would.</summary>
    private static void SwitchTo(HeadlessScenes scenes, string scene)
    {
        var buttons = scenes.Engine.Scenes.Find("Scene switcher")!.Components.OfType<UiButton>().ToArray();
        var before = scenes.Engine.Scenes.Find(scene)?.Components.FirstOrDefault();
        buttons[SampleScenes.All.ToList().IndexOf(scene)].Click();
        scenes.RunUntil(() => scenes.Engine.Scenes.ActiveScene == scene && scenes.Engine.Scenes.Find(scene)?.Components.FirstOrDefault() is { } now && now != before);
    }
}
