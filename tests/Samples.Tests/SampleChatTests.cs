using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Engine.Ui;
using Pellory.Samples.Scenes;
using Vantor.Chat;

namespace Pellory.Samples.Tests;

[Collection(SamplesCollection.Name)]
public sealed class SampleChatTests
{
    [Fact]
    public void ConnectBeforeAuthenticationHasFinishedLogsNotReadyAndCreatesNothing()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);

        scenes.Button("Authenticate").Click();
        chat.Connect();

        Assert.Contains(SampleChat.NotReadyLine, scenes.Log.Messages(LogLevel.Error));
        Assert.Null(chat.Connection);
        Assert.Empty(scenes.Server.Received(Endpoint.Chat));
        Assert.False(scenes.Shown("Connect"));
    }

    [Fact]
    public void ASampleUserSignsInConnectsSendsTheFieldsTextAndDisconnects()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);
        var field = scenes.Get<UiInputField>("Message");
        var messages = scenes.Get<UiText>(SampleScenes.MessagesName);
        Assert.Equal([true, false, false, false], [scenes.Shown("Authenticate"), scenes.Shown("Connect"), scenes.Shown("Send"), field.Interactable]);

        scenes.Button("Authenticate").Click();
        scenes.RunUntil(() => scenes.Shown("Connect"));
        Assert.False(scenes.Shown("Authenticate"));
        Assert.InRange(chat.SampleUserId, 1, 99_999);
        Assert.Equal(chat.SampleUserId, scenes.Server.Auth.Issued.Single().Uid);

        scenes.Button("Connect").Click();
        scenes.RunUntil(() => scenes.Shown("Send") && field.Interactable);
        // The channel's recent messages come first; a message sent before them could come back twice.
        scenes.RunUntil(() => scenes.Log.Contains("\"action\":\"enter\""));
        Assert.False(scenes.Shown("Connect"));
        Assert.Equal(EnumChatSocketState.OPEN, chat.Connection!.SocketState);

        chat.Connect();
        Assert.Contains(SampleChat.AlreadyConnectedLine, scenes.Log.Messages(LogLevel.Error));

        scenes.Button("Send").Click();
        field.Submit();
        field.Text = "hello 안녕";
        field.Submit();
        var line = $"[MESSAGE] name_{chat.SampleUserId} : hello 안녕\n";
        scenes.RunUntil(() => messages.Text.Contains(line, StringComparison.Ordinal));

        Assert.Equal("", field.Text);
        Assert.Equal(line, messages.Text);
        Assert.Single(scenes.Server.Chat.History(SampleChat.Channel));

        scenes.Button("Disconnect").Click();
        scenes.RunUntil(() => scenes.Shown("Connect"));
        Assert.Null(chat.Connection);
        Assert.False(scenes.Shown("Send"));
        Assert.False(field.Interactable);
    }

    [Fact]
    public void AReceivedMessageLongerThanTheAreaShowsIsShownUpToItsBoundAndAnEllipsis()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var messages = scenes.Get<UiText>(SampleScenes.MessagesName);
        scenes.Button("Authenticate").Click();
        scenes.RunUntil(() => scenes.Shown("Connect"));
        scenes.Button("Connect").Click();
        scenes.RunUntil(() => scenes.Log.Contains("\"action\":\"enter\""));
        const string Head = "[MESSAGE] p : ";
        // A surrogate pair straddles the bound, so the cut keeps neither half.
        var message = new string('x', SampleChat.MaxShownMessageLength - Head.Length - 1) + "😀" + new string('y', 500_000);

        scenes.Engine.RunUntilComplete(scenes.Server.Chat.SendRawFrameAsync($$"""{"action":"received","name":"p","message_type":1,"message":"{{message}}"}""", SampleChat.Channel));
        scenes.RunUntil(() => messages.Text.Length > 0);

        Assert.Equal(Head + message[..(SampleChat.MaxShownMessageLength - Head.Length - 1)] + "…\n", messages.Text);
    }

    [Fact]
    public void TheErrorLinesShowInTheLogPanel()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);

        scenes.Get<SampleChat>(SampleScenes.Chat).Connect();
        scenes.Engine.Tick();

        var panel = scenes.Get<UiText>(SampleScenes.LogPanelName);
        Assert.EndsWith("<color=#FF5C5C>[Error] " + SampleChat.NotReadyLine + "</color>", panel.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSceneHasOneStringFieldThatItLeavesAlone()
    {
        var strings = typeof(SampleChat).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(string)).ToArray();
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var chat = scenes.Get<SampleChat>(SampleScenes.Chat);

        scenes.Button("Authenticate").Click();
        scenes.RunUntil(() => scenes.Shown("Connect"));

        var field = Assert.Single(strings);
        Assert.Equal("", field.GetValue(chat));
    }
}
