/*
 * Drives the native chat scene without a window, by clicking its buttons and running engine frames
 * against the local devserver. Each test builds its own HeadlessScenes, clicks, and then pumps
 * frames until the connection reaches the state it waits for. Results are read from three sides:
 * the TestNative component, the engine log, and what the devserver recorded. The order of clicks
 * and waits matters, because a connection makes progress while frames run.
 */
using DefaultNamespace;
using Pellory.DevServices;
using Pellory.Engine.Log;
using Vantor.Chat;

namespace Pellory.Samples.Tests;

[Collection(SamplesCollection.Name)]
public sealed class TestNativeTests
{
    [Fact]
    public void ConnectKeepsWaitingWhileNoChatUrlArrivesThenConnectsWhenItDoes()
    {
        // No configuration assets: setting the user starts no authentication, so nothing delivers a URL.
        using var scenes = new HeadlessScenes(SampleScenes.Native, configured: false);
        var native = scenes.Get<TestNative>(SampleScenes.Native);

        // Connect is clicked while no chat URL is known. The token and app id are then set by
        // hand, since no sign-in supplies them here, which leaves the URL as the one missing
        // piece.
        scenes.Button("Connect").Click();
        VntChat.SetToken(scenes.Server.Auth.IssueToken(native.uid));
        VntChat.SetAppId("1234");
        // Fifty frames give a wrong early connect, or an error about the missing URL, time to
        // show. The user id is already set by then, which proves that the click was handled and is
        // waiting.
        scenes.Engine.RunFrames(50);

        Assert.Equal(1123, VntChat._uid);
        Assert.Null(native.Connection);
        Assert.DoesNotContain(scenes.Log.Messages(LogLevel.Error), line => line.StartsWith("[Chat]", StringComparison.Ordinal));

        VntChat.SetGuildWebSocketUrl(scenes.Server.ChatGuildUrl);
        scenes.RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.OPEN);
        Assert.Equal("1", scenes.Server.Received(Endpoint.Chat).Single().Header("channel"));
    }

    [Fact]
    public void TheTestUserSignsInSendsItsMessageAndLogsErrorFrames()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Native);
        var native = scenes.Get<TestNative>(SampleScenes.Native);

        scenes.Button("Connect").Click();
        scenes.RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.OPEN);
        scenes.Button("Send").Click();
        scenes.RunUntil(() => scenes.Server.Chat.History("1").Count == 1);
        scenes.Button("Channel users").Click();
        // RunUntilComplete keeps the engine's frames going until the server has sent the frame;
        // the error line is awaited separately, as the client handles the frame later.
        scenes.Engine.RunUntilComplete(scenes.Server.Chat.SendRawFrameAsync("""{"action":"error","message":"bad frame","statusCode":400,"data":{}}"""));
        scenes.RunUntil(() => scenes.Log.Contains("Error(400) : bad frame", LogLevel.Error));
        scenes.Button("Close").Click();
        scenes.RunUntil(() => native.Connection!.SocketState == EnumChatSocketState.CLOSED);

        var sent = scenes.Server.Chat.History("1").Single();
        Assert.Equal((1123L, "nick", "test message 테스트 메세지", (int)EnumMessage.MESSAGE), (sent.Uid, sent.Name, sent.Message, sent.MessageType));
        // The match is on raw JSON text, so a space after the colon in a sent frame would bring
        // this count down.
        Assert.Equal(2, scenes.Server.Chat.Frames.Count(f => f.Text.Contains("\"action\":\"enter\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARefusedConnectIsAnErrorWithTheServersReason()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Native);
        var native = scenes.Get<TestNative>(SampleScenes.Native);
        // A guild channel, which the test user is no member of.
        native.channel = "guild-2";

        scenes.Button("Connect").Click();
        scenes.RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.CLOSED);

        var line = Assert.Single(scenes.Log.Messages(LogLevel.Error), l => l.StartsWith("[Chat] Connecting failed: ", StringComparison.Ordinal));
        Assert.Contains("'403'", line, StringComparison.Ordinal);
        Assert.EndsWith("Reason: user 1123 is not a member of the guild of channel 'guild-2'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ConnectingAgainClosesTheOpenConnectionFirst()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Native);
        var native = scenes.Get<TestNative>(SampleScenes.Native);
        scenes.Button("Connect").Click();
        scenes.RunUntil(() => native.Connection?.SocketState == EnumChatSocketState.OPEN);
        var first = native.Connection!;

        scenes.Button("Connect").Click();
        // Both conditions are needed: right after the click the old connection may still be in
        // place and OPEN, so a check of the state alone could pass at once.
        scenes.RunUntil(() => native.Connection != first && native.Connection?.SocketState == EnumChatSocketState.OPEN);

        // The old connection's close is awaited on its own, because it may finish after the new
        // one has opened.
        scenes.RunUntil(() => first.SocketState == EnumChatSocketState.CLOSED);
        // Two issued tokens for two clicks: connecting again signs the user in again and does not
        // reuse the first token.
        Assert.Equal(2, scenes.Server.Auth.Issued.Count);
    }
}
