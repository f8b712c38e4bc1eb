/*
 * Hosts a small web application in the test process, giving HTTP and WebSocket clients a peer with
 * predictable behaviour. StartAsync maps the routes, starts listening and only then creates the
 * LoopbackServer, because the port is unknown before that. HTTP routes answer on their own; each
 * WebSocket is handed to EchoAsync, which reads whole messages and acts on them until the socket
 * closes. The owner must dispose the instance to stop the application.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Pellory.Engine.Tests;

/// <summary>
/// A Kestrel server on 127.0.0.1 with a random port for the transport tests:
/// "/echo" answers a POST with its body and the X-Test header, "/status/{code}" answers that status, "/stall" never answers,
/// "/ws" is a WebSocket that echoes text messages and obeys a few commands.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string address)
    {
        _app = app;
        HttpBase = address;
        WsBase = "ws" + address["http".Length..];
    }

    public string HttpBase { get; }

    public string WsBase { get; }

    /// <summary>The handshake headers of the last WebSocket that connected.</summary>
    public IReadOnlyDictionary<string, string>? LastHandshakeHeaders { get; private set; }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // Declared early so that the "/ws" handler can capture it. It is still null while the
        // routes are mapped and is set before the address is handed to a caller.
        LoopbackServer? server = null;
        app.UseWebSockets();
        app.MapPost("/echo", async context =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"{context.Request.ContentType}|{context.Request.Headers["X-Test"]}|{body}");
        });
        // Waits without end but is tied to RequestAborted, so a client that gives up also releases
        // the handler.
        app.MapGet("/stall", async context => await Task.Delay(Timeout.Infinite, context.RequestAborted));
        app.MapGet("/status/{code:int}", (int code) => Results.Text("status body " + code, statusCode: code));
        app.Map("/ws", async context =>
        {
            // Stored before the handshake is accepted, so a client that has connected can already
            // read its headers here. Lookup ignores case, as HTTP header names do.
            server!.LastHandshakeHeaders = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await EchoAsync(socket, context);
        });
        await app.StartAsync();
        // Port 0 was asked for, and Urls shows the port really bound only after the start.
        server = new LoopbackServer(app, app.Urls.First());
        return server;
    }

    // Commands: "close:CODE" closes with that code; "mute" stops reading and answering; "big:BYTES" sends one message of that size in
    // 64 KiB fragments; "fragments:TEXT" sends the text one character per frame; anything else is echoed.
    private static async Task EchoAsync(WebSocket socket, HttpContext context)
    {
        var buffer = new byte[64 * 1024];
        while (socket.State == WebSocketState.Open)
        {
            using var message = new MemoryStream();
            WebSocketReceiveResult result;
            // A message can arrive in several pieces; they are gathered until EndOfMessage.
            do
            {
                result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answers the client's close with the same code, or 1000 when it sent none,
                    // and does not wait for more from the client.
                    await socket.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    return;
                }
                message.Write(buffer, 0, result.Count);
            } while (!result.EndOfMessage);
            // Decoded only once whole, since a multi-byte character may be split between two
            // pieces.
            var text = Encoding.UTF8.GetString(message.ToArray());
            if (text.StartsWith("close:", StringComparison.Ordinal))
            {
                await socket.CloseAsync((WebSocketCloseStatus)int.Parse(text[6..]), "bye", CancellationToken.None);
                return;
            }
            if (text == "mute")
            {
                // The empty continuation absorbs the cancellation, so an aborted connection ends
                // the handler without an exception.
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            }
            if (text.StartsWith("big:", StringComparison.Ordinal))
            {
                var remaining = int.Parse(text[4..]);
                var fragment = new byte[64 * 1024];
                Array.Fill(fragment, (byte)'x');
                while (remaining > 0 && socket.State == WebSocketState.Open)
                {
                    var size = Math.Min(remaining, fragment.Length);
                    remaining -= size;
                    // Only the last piece carries the end flag: 100000 bytes go out as 65536 and
                    // then 34464. A size of 0 sends no message at all.
                    await socket.SendAsync(fragment.AsMemory(0, size), WebSocketMessageType.Text, remaining == 0, CancellationToken.None);
                }
                continue;
            }
            if (text.StartsWith("fragments:", StringComparison.Ordinal))
            {
                // Runes keep a surrogate pair together; encoding its halves separately would
                // produce replacement characters. Empty text sends nothing.
                var parts = text[10..].EnumerateRunes().Select(r => r.ToString()).ToArray();
                for (var i = 0; i < parts.Length; i++)
                    await socket.SendAsync(Encoding.UTF8.GetBytes(parts[i]), WebSocketMessageType.Text, i == parts.Length - 1, CancellationToken.None);
                continue;
            }
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
