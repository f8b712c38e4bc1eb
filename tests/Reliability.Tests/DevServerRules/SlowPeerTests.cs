using System.Net.WebSockets;
using Pellory.DevServices;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>A chat peer that never reads cannot freeze its channel: it is closed with 1008 and the others never wait on it.</summary>
public sealed class SlowPeerTests
{
    private const string Channel = "9";
    private const int Rounds = 20, PerRound = 20;

    [Fact]
    public async Task APeerThatNeverReadsIsClosedWith1008WhileTheChannelGoesOn()
    {
        await using var server = await Peer.StartServerAsync(new DevServerOptions { OpenChannels = [Channel] });
        using var senderPeer = await Peer.SignInAsync(server, 1);
        using var listenerPeer = await Peer.SignInAsync(server, 2);
        using var slowPeer = await Peer.SignInAsync(server, 3);
        using var thirdPeer = await Peer.SignInAsync(server, 4);
        using var slow = await slowPeer.OpenChatAsync(Channel);
        using var sender = await senderPeer.OpenChatAsync(Channel);
        using var listener = await listenerPeer.OpenChatAsync(Channel);
        using var third = await thirdPeer.OpenChatAsync(Channel);
        await server.Chat.WaitForConnectionsAsync(Channel, 4, TimeSpan.FromSeconds(30));

        // 400 broadcasts of 60 KB, 24 MB in all, far past the slow peer's queue and socket buffers; the bulk rides in the
        // extra object, since a message is at most 200 units. They go in rounds that the readers take in full before the
        // next, so an honest reader is never far behind.
        var bulk = new string('x', 60_000);
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < PerRound; i++)
                await sender.SendAsync($$$"""{"action":"broadcast","message_type":1,"uid":1,"name":"n","message":"m","extra_param":{"bulk":"{{{bulk}}}"}}""");
            foreach (var reader in new[] { sender, listener, third })
                Assert.Equal(PerRound, await CountReceivedAsync(reader, PerRound));
        }
        await third.SendAsync("""{"action":"broadcast","message_type":1,"uid":4,"name":"n","message":"still here","extra_param":{}}""");
        Assert.Contains("still here", await listener.ReceiveTextAsync());

        // The peer that never read gets what was already on its way, then the close: never all of it.
        var (received, closed) = await ReadToCloseAsync(slow);
        Assert.True(closed, "the slow peer was not closed");
        Assert.Equal((WebSocketCloseStatus.PolicyViolation, "too far behind"), (slow.Socket.CloseStatus, slow.Socket.CloseStatusDescription));
        Assert.InRange(received, 0, (Rounds * PerRound) - 1);
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            await slow.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        for (var i = 0; i < 500 && server.Chat.ConnectionCount(Channel) != 3; i++) await Task.Delay(10);
        Assert.Equal(3, server.Chat.ConnectionCount(Channel));
    }

    private static async Task<int> CountReceivedAsync(ChatSocket socket, int count)
    {
        var received = 0;
        while (received < count && await socket.ReceiveTextAsync() is { } text)
            if (text.StartsWith("{\"action\":\"received\"", StringComparison.Ordinal)) received++;
        return received;
    }

    private static async Task<(int Received, bool Closed)> ReadToCloseAsync(ChatSocket socket)
    {
        var received = 0;
        for (var i = 0; i <= Rounds * PerRound; i++)
        {
            var text = await socket.ReceiveTextAsync();
            if (text is null) return (received, true);
            if (text.StartsWith("{\"action\":\"received\"", StringComparison.Ordinal)) received++;
        }
        return (received, false);
    }
}
