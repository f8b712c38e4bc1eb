using Microsoft.Extensions.Time.Testing;
using Pellory.Engine.Net;

namespace Pellory.Engine.Tests;

public class WebSocketTransportTests
{
    /// <summary>Records every event of a transport with the thread it ran on.</summary>
    private sealed class Recorder
    {
        public List<string> Events { get; } = [];

        public HashSet<int> Threads { get; } = [];

        public Recorder(WebSocketTransport socket)
        {
            socket.Opened += () => Add("open");
            socket.TextReceived += text => Add("text " + (text.Length > 40 ? $"{text.Length} chars" : text));
            socket.Error += _ => Add("error");
            socket.Closed += code => Add("close " + code);
        }

        public bool Has(string prefix) => Events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal));

        private void Add(string item)
        {
            Events.Add(item);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public async Task EchoExchangeRaisesEveryEventOnTheMainThread()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws", new Dictionary<string, string> { ["Authorization"] = "Bearer t", ["channel"] = "1" });
        socket.SetHeader("isDayFirstGuild", "0");
        socket.SetHeader("isDayFirstGuild", "1");
        var recorder = new Recorder(socket);
        Assert.Equal(WebSocketState.Closed, socket.State);

        _ = socket.ConnectAsync();
        Assert.Equal(WebSocketState.Connecting, socket.State);
        engine.RunUntil(() => socket.State == WebSocketState.Open);
        engine.RunUntilComplete(socket.SendTextAsync("안녕 chat"));
        engine.RunUntil(() => recorder.Has("text"));
        engine.RunUntilComplete(socket.CloseAsync());
        engine.RunUntil(() => recorder.Has("close"));

        Assert.Equal(["open", "text 안녕 chat", "close 1000"], recorder.Events);
        Assert.Equal([Environment.CurrentManagedThreadId], recorder.Threads);
        Assert.Equal(WebSocketState.Closed, socket.State);
        Assert.Equal("Bearer t", server.LastHandshakeHeaders!["Authorization"]);
        Assert.Equal("1", server.LastHandshakeHeaders["channel"]);
        Assert.Equal("1", server.LastHandshakeHeaders["isDayFirstGuild"]);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(4001)]
    public async Task AServerCloseReportsItsCode(int code)
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws");
        var recorder = new Recorder(socket);

        Open(engine, socket);
        Send(engine, socket, "close:" + code, until: () => recorder.Has("close"));

        Assert.Equal(["open", "close " + code], recorder.Events);
    }

    [Fact]
    public async Task ACloseThePeerNeverAnswersStillEndsInClosed()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws") { CloseHandshakeLimit = TimeSpan.FromMilliseconds(50) };
        var recorder = new Recorder(socket);

        Open(engine, socket);
        engine.RunUntilComplete(socket.SendTextAsync("mute"));
        engine.RunUntilComplete(socket.CloseAsync());
        engine.RunUntil(() => recorder.Has("close"));

        Assert.Equal(["open", "close 1000"], recorder.Events);
        Assert.Equal(WebSocketState.Closed, socket.State);
    }

    [Fact]
    public async Task FragmentedMessagesArriveWhole()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws");
        var recorder = new Recorder(socket);

        Open(engine, socket);
        Send(engine, socket, "fragments:조각난 글", until: () => recorder.Has("text"));
        // A message of exactly the limit, in 64 KiB fragments, is still accepted.
        Send(engine, socket, "big:" + WebSocketTransport.MaxMessageBytes,
            until: () => recorder.Events.Count(e => e.StartsWith("text", StringComparison.Ordinal)) == 2);

        Assert.Equal(["open", "text 조각난 글", $"text {WebSocketTransport.MaxMessageBytes} chars"], recorder.Events);
    }

    [Fact]
    public async Task AMessageOverTheLimitClosesWith1009()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws");
        var recorder = new Recorder(socket);

        Open(engine, socket);
        Send(engine, socket, "big:" + (WebSocketTransport.MaxMessageBytes + 1), until: () => recorder.Has("close"));

        Assert.Equal(["open", "close 1009"], recorder.Events);
        Assert.Equal(WebSocketState.Closed, socket.State);
    }

    [Theory]
    [InlineData("ws://127.0.0.1:1/ws")]
    [InlineData("https://127.0.0.1/ws")]
    [InlineData("no url")]
    public void AFailedConnectRaisesErrorThenClose1006(string url)
    {
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(url);
        var recorder = new Recorder(socket);

        engine.RunUntilComplete(socket.ConnectAsync());
        engine.RunUntil(() => recorder.Has("close"));

        Assert.Equal(["error", "close 1006"], recorder.Events);
        Assert.Equal(WebSocketState.Closed, socket.State);
    }

    [Theory]
    [InlineData(403)]
    [InlineData(404)]
    [InlineData(503)]
    public async Task ARefusedHandshakeFailsWithItsStatusAndTheReasonTheServerGave(int status)
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport($"{server.WsBase}/status/{status}");
        var recorder = new Recorder(socket);
        string? description = null;
        socket.Error += e => description = e;

        engine.RunUntilComplete(socket.ConnectAsync());
        engine.RunUntil(() => recorder.Has("close"));

        Assert.Equal(["error", "close 1006"], recorder.Events);
        Assert.Contains($"'{status}'", description, StringComparison.Ordinal);
        Assert.EndsWith($" Reason: status body {status}", description, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ACloseThePeerNeverAnswersEndsAtTheLimitOnTheEnginesClock()
    {
        await using var server = new TransportTestServer();
        var clock = new FakeTimeProvider();
        using var engine = GameEngine.CreateHeadless(clock);
        // Far longer than the test runs, so only the engine's clock can bring the limit.
        using var socket = new WebSocketTransport(server.WsBase + "/ws") { CloseHandshakeLimit = TimeSpan.FromHours(1) };
        var recorder = new Recorder(socket);
        Open(engine, socket);
        engine.RunUntilComplete(socket.SendTextAsync("mute"));

        var close = socket.CloseAsync();
        for (var minute = 0; minute < 59; minute++)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            engine.RunFrames(1);
        }
        Assert.Equal(WebSocketState.Closing, socket.State);
        Assert.False(recorder.Has("close"));
        engine.RunUntil(() => close.IsCompleted && recorder.Has("close"), betweenFrames: () => clock.Advance(TimeSpan.FromMinutes(1)));

        Assert.Equal(["open", "close 1000"], recorder.Events);
        Assert.Equal(WebSocketState.Closed, socket.State);
    }

    [Fact]
    public async Task ReceivedMessagesWaitForTheMainThreadOnlyUpToTheBoundAndAllArriveInOrder()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        var settings = new WebSocketSettings { MaxQueuedBytes = 512 * 1024 };
        using var socket = new WebSocketTransport(server.WsBase + "/ws", null, engine.Loop, engine.Time, settings);
        // No two in a row fit together; the one larger than the bound passes alone.
        int[] sizes = [400 * 1024, 400 * 1024, 300 * 1024, WebSocketTransport.MaxMessageBytes, 400 * 1024, 200 * 1024];
        var texts = sizes.Select((size, i) => i + ":" + new string('x', size - 2)).ToArray();
        List<(string Text, long Queued)> received = [];
        socket.TextReceived += text => received.Add((text, socket.QueuedBytes));
        Open(engine, socket);

        engine.RunUntilComplete(Task.WhenAll(texts.Select(socket.SendTextAsync)));
        engine.RunUntil(() => received.Count == texts.Length);

        Assert.Equal(texts, received.Select(r => r.Text));
        // Each message waited alone: the next was not taken from the socket until the main thread had run it.
        Assert.Equal(sizes.Select(s => (long)s), received.Select(r => r.Queued));
        Assert.Equal(0, socket.QueuedBytes);
    }

    [Theory]
    [InlineData("1\n")]
    [InlineData("1\r\nX")]
    [InlineData("chan\0nel")]
    [InlineData("tab\there")]
    [InlineData("del\u007F")]
    public void AHeaderValueWithAControlCharacterIsRefused(string value)
    {
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport("ws://127.0.0.1:1/ws", new Dictionary<string, string> { ["channel"] = "1" });

        Assert.Throws<ArgumentException>(() => socket.SetHeader("channel", value));
        Assert.Throws<ArgumentException>(() => new WebSocketTransport("ws://127.0.0.1:1/ws", new Dictionary<string, string> { ["channel"] = value }));
        Assert.Equal([new("channel", "1")], socket.Headers);
    }

    [Fact]
    public async Task AClosedTransportConnectsAgainAndRefusesToSend()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        using var socket = new WebSocketTransport(server.WsBase + "/ws");
        var recorder = new Recorder(socket);

        await Assert.ThrowsAsync<InvalidOperationException>(() => socket.SendTextAsync("too early"));
        for (var round = 0; round < 2; round++)
        {
            Open(engine, socket);
            engine.RunUntilComplete(socket.CloseAsync());
            engine.RunUntil(() => socket.State == WebSocketState.Closed);
        }

        Assert.Equal(["open", "close 1000", "open", "close 1000"], recorder.Events);
    }

    private static void Open(GameEngine engine, WebSocketTransport socket)
    {
        engine.RunUntilComplete(socket.ConnectAsync());
        engine.RunUntil(() => socket.State == WebSocketState.Open);
    }

    private static void Send(GameEngine engine, WebSocketTransport socket, string text, Func<bool> until)
    {
        engine.RunUntilComplete(socket.SendTextAsync(text));
        engine.RunUntil(until);
    }
}
