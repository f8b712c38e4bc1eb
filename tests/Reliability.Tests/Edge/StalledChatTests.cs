/*
 * Drives the chat client against a server that accepts connections and then goes quiet, and checks
 * which events, log lines and socket states follow. SignedInChat prepares each connection and
 * gives a list that the chat's handlers append to, so the tests can compare the order of events as
 * plain strings. The connect limit is tested by advancing the rig's clock, while keep-alive is
 * tested with short real intervals. The last test needs no server and checks which limits the
 * settings accept.
 */
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>
/// Chat servers that stop answering: one never answers the handshake, one stalls in the middle of a
/// frame. Each connection ends in the close event, so the game can connect again.
/// </summary>
public sealed class StalledChatTests
{
    [Fact]
    public async Task AHandshakeNeverAnsweredEndsInTheCloseEventAtTheTimeOutAndCloseGivesItUpBefore()
    {
        await using var server = new StallingChatServer(answerHandshake: false);
        await using var rig = await ServiceRig.StartAsync();
        var chat = SignedInChat(rig, server, 101, out var events);

        chat.Connect();
        rig.RunUntil(() => server.Accepted == 1);
        // Stops one second short of the limit and runs frames, so that a time-out raised too early
        // would show in the state or the events. The next second then reaches the limit exactly.
        rig.Advance(WebSocketSettings.DefaultConnectTimeout - TimeSpan.FromSeconds(1));
        rig.Engine.RunFrames(20);
        Assert.Equal(EnumChatSocketState.CONNECTING, chat.SocketState);
        Assert.Empty(events);

        rig.Advance(TimeSpan.FromSeconds(1));
        // The server's count is part of the wait because the client's events alone would not show
        // that the connection was really given up.
        rig.RunUntil(() => events.Count == 2 && server.Dropped == 1);
        Assert.Equal(["error", "close False"], events);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.True(rig.Log.Contains("[Chat] 'stall-101' Connection closed! : 1006", LogLevel.Information));

        // Connecting again works, and a close while connecting ends the handshake at once, as asked.
        chat.Connect();
        rig.RunUntil(() => server.Accepted == 2);
        chat.Close();
        rig.RunUntil(() => events.Count == 3 && server.Dropped == 2);
        Assert.Equal("close True", events[2]);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);

        // The given-up handshake's limit is gone with it: time passing raises nothing more.
        rig.Advance(WebSocketSettings.DefaultConnectTimeout * 2);
        rig.Engine.RunFrames(20);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public async Task APeerThatStallsInTheMiddleOfAFrameEndsInTheCloseEventWhenItsPingGoesUnanswered()
    {
        await using var server = new StallingChatServer(answerHandshake: true);
        await using var rig = await ServiceRig.StartAsync();
        // Keep-alive runs on real time inside the socket, so this test makes it short.
        rig.Engine.WebSockets.KeepAliveInterval = TimeSpan.FromMilliseconds(100);
        rig.Engine.WebSockets.KeepAliveTimeout = TimeSpan.FromMilliseconds(200);
        var chat = SignedInChat(rig, server, 102, out var events);

        chat.Connect();
        rig.RunUntil(() => events.Count == 3);

        Assert.Equal(["open", "error", "close False"], events);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.True(rig.Log.Contains("[Chat] 'stall-102' Connection closed! : 1006", LogLevel.Information));
        // The server sees the end of the connection in its own time, so this is waited for after
        // the client's events and not asserted at once.
        rig.RunUntil(() => server.Dropped == 1);
    }

    [Fact]
    public void ALimitMustBePositiveOrInfinite()
    {
        var settings = new WebSocketSettings();
        // Zero and minus one second are refused, though Timeout.InfiniteTimeSpan, itself minus one
        // millisecond, is accepted below. KeepAliveInterval also takes zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.ConnectTimeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.KeepAliveTimeout = TimeSpan.FromSeconds(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.KeepAliveInterval = TimeSpan.FromSeconds(-1));
        settings.ConnectTimeout = Timeout.InfiniteTimeSpan;
        settings.KeepAliveInterval = TimeSpan.Zero;
        // KeepAliveTimeout still reads its default, which shows that the refused value was not
        // stored.
        Assert.Equal((Timeout.InfiniteTimeSpan, TimeSpan.Zero, WebSocketSettings.DefaultKeepAliveTimeout),
            (settings.ConnectTimeout, settings.KeepAliveInterval, settings.KeepAliveTimeout));
    }

    /// <summary>
    /// Signs in, sets the URL and attaches the handlers before handing the chat back unconnected,
    /// so no event is missed. The uid also names the channel: 101 gives "stall-101", which the log
    /// assertions look for.
    /// </summary>
    private static IChat SignedInChat(ServiceRig rig, StallingChatServer server, long uid, out List<string> events)
    {
        rig.SignIn(uid);
        VntChat.SetGuildWebSocketUrl(server.Url);
        var chat = VntChat.CreateGuildChat("달빛", "stall-" + uid)!;
        // A lambda cannot capture an out parameter, so the handlers fill this local list and the
        // caller gets the same instance.
        var seen = new List<string>();
        chat.OnOpen += () => seen.Add("open");
        ((Vantor.Chat.Feature.ChatImpl)chat).OnSocketError += _ => seen.Add("error");
        chat.OnClose += normal => seen.Add("close " + normal);
        events = seen;
        return chat;
    }
}
