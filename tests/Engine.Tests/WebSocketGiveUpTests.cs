using Pellory.Engine.Net;

namespace Pellory.Engine.Tests;

/// <summary>Connects given up while the handshake may not even have started on its worker.</summary>
public class WebSocketGiveUpTests
{
    [Fact]
    public async Task AConnectClosedAtOnceEndsItsTaskWithOnlyTheCloseAndConnectsAgainAfter()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws");
        List<string> events = [];
        socket.Opened += () => events.Add("open");
        socket.Error += _ => events.Add("error");
        socket.Closed += code => events.Add("close " + code);

        // Closed in the same breath as the connect, most of these rounds give the handshake up before
        // its worker has reached it; each must still end its connect task and report the close once.
        for (var round = 0; round < 20; round++)
        {
            var connect = socket.ConnectAsync();
            var close = socket.CloseAsync();
            engine.RunUntil(() => connect.IsCompleted && close.IsCompleted && socket.State == WebSocketState.Closed);
        }
        engine.RunFrames(5);

        Assert.Equal(Enumerable.Repeat("close 1000", 20), events);
        engine.RunUntilComplete(socket.ConnectAsync());
        engine.RunUntil(() => socket.State == WebSocketState.Open);
        Assert.Equal("open", events[^1]);
    }
}
