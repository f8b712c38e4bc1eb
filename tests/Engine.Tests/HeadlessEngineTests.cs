/*
 * Drives a headless engine through one routine that waits on the clock, makes an HTTP request and
 * talks over a WebSocket, all against a local server. The test pumps frames itself on its own
 * thread, which makes that thread the main one. Client logs each finished step in Trace and
 * compares threads in Check, so the final assertions cover both the order of steps and where the
 * callbacks ran.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using Pellory.Engine.Net;
using Pellory.Engine.Routines;
using Pellory.Engine.Scenes;

namespace Pellory.Engine.Tests;

public class HeadlessEngineTests
{
    private sealed class Client : Component
    {
        public List<string> Trace { get; } = [];

        public int MainThread { get; init; }

        public bool OffMainThread { get; private set; }

        public string HttpBase { get; init; } = "";

        public string WsBase { get; init; } = "";

        public IEnumerator Exchange()
        {
            Check();
            yield return new WaitForRealSeconds(5);
            Trace.Add("waited");

            using var request = Engine.Http.Post(HttpBase + "/echo", "ping");
            request.SetHeader("Content-Type", "application/json");
            // The routine is suspended until the request is done, so the status and text below are
            // final.
            yield return request.Send();
            Check();
            Trace.Add("http " + request.ResponseCode + " " + request.Text);

            using var socket = new WebSocketTransport(WsBase + "/ws");
            // Handlers are attached before connecting, so no event can be missed.
            socket.Opened += Check;
            socket.TextReceived += text => { Check(); Trace.Add("ws " + text); };
            socket.Closed += code => { Check(); Trace.Add("closed " + code); };
            yield return socket.ConnectAsync();
            yield return new WaitUntil(() => socket.State == WebSocketState.Open);
            yield return SendAsync(socket);
            // "waited" and the http line are already in Trace, so a third entry means the echo has
            // arrived and closing cannot overtake it.
            yield return new WaitUntil(() => Trace.Count == 3);
            yield return socket.CloseAsync();
            yield return new WaitUntil(() => socket.State == WebSocketState.Closed);
        }

        private async Task SendAsync(WebSocketTransport socket)
        {
            await socket.SendTextAsync("hello");
            Check();
        }

        /// <summary>
        /// The |= latches: one call on a wrong thread stays recorded whatever later calls see.
        /// </summary>
        private void Check() => OffMainThread |= Environment.CurrentManagedThreadId != MainThread;
    }

    [Fact]
    public async Task FramesARoutineAnHttpRequestAndAWebSocketExchangeAllRunOnTheLoop()
    {
        await using var server = new TransportTestServer();
        var clock = new FakeTimeProvider();
        using var engine = GameEngine.CreateHeadless(clock);
        var client = engine.Scenes.CreateObject("client").AddComponent(new Client
        {
            MainThread = Environment.CurrentManagedThreadId,
            HttpBase = server.HttpBase,
            WsBase = server.WsBase,
        });

        engine.RunFrames(10);
        var routine = client.StartRoutine(client.Exchange());
        // The fake clock stands still, so ten frames cannot finish the five second wait and Trace
        // must stay empty.
        engine.RunFrames(10);
        Assert.Empty(client.Trace);
        // Only this step lets the wait elapse; without it the routine would never reach the
        // network part.
        clock.Advance(TimeSpan.FromSeconds(5));
        engine.RunUntil(() => !routine.IsRunning);

        // The gap between the two bars is the X-Test header, which this request does not set.
        Assert.Equal(["waited", "http 200 application/json||ping", "ws hello", "closed 1000"], client.Trace);
        Assert.False(client.OffMainThread);
    }
}
