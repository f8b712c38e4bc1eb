using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Pellory.Engine.Tests;

/// <summary>
/// The server on 127.0.0.1 the transport tests talk to: "/echo" answers a POST with its Content-Type,
/// its X-Test header and its body; "/status/{code}" answers that status with "status body {code}";
/// "/stall" never answers; "/ws" is a WebSocket that echoes text messages and obeys a few commands.
/// </summary>
public sealed class TransportTestServer : LoopbackTcpServer
{
    private const int FragmentBytes = 64 * 1024;

    private volatile IReadOnlyDictionary<string, string>? _lastHandshakeHeaders;

    public TransportTestServer() => Start();

    public string HttpBase => $"http://127.0.0.1:{Port}";

    public string WsBase => $"ws://127.0.0.1:{Port}";

    /// <summary>The handshake headers of the last WebSocket that connected.</summary>
    public IReadOnlyDictionary<string, string>? LastHandshakeHeaders => _lastHandshakeHeaders;

    protected override async Task ServeAsync(NetworkStream stream)
    {
        if (await RawRequest.ReadAsync(stream, Stopping) is not { } request) return;
        if (request.Path == "/ws" && WebSocketHandshake.IsUpgrade(request))
        {
            _lastHandshakeHeaders = request.Headers;
            await WebSocketHandshake.AcceptAsync(stream, request, Stopping);
            using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
            await EchoAsync(socket);
            return;
        }
        if (request is { Method: "GET", Path: "/stall" })
        {
            await Task.Delay(Timeout.Infinite, Stopping);
            return;
        }
        await Answer(request).WriteAsync(stream, Stopping);
    }

    private static RawReply Answer(RawRequest request) => request switch
    {
        { Method: "POST", Path: "/echo" } => Text(200,
            $"{request.Headers.GetValueOrDefault("Content-Type")}|{request.Headers.GetValueOrDefault("X-Test")}|{request.Body}"),
        { Method: "GET" } when request.Path.StartsWith("/status/", StringComparison.Ordinal) && int.TryParse(request.Path["/status/".Length..], out var code) =>
            Text(code, "status body " + code),
        _ => Text(404, "not found"),
    };

    private static RawReply Text(int status, string body) => RawReply.Text(status, body, "Content-Type: text/plain; charset=utf-8");

    // Commands: "close:CODE" closes with that code; "mute" stops reading and answering; "big:BYTES" sends one message of that size in
    // 64 KiB fragments; "fragments:TEXT" sends the text one character per frame; anything else is echoed.
    private async Task EchoAsync(WebSocket socket)
    {
        var buffer = new byte[FragmentBytes];
        while (socket.State == WebSocketState.Open)
        {
            using var message = new MemoryStream();
            WebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(buffer, Stopping);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "", Stopping);
                    return;
                }
                message.Write(buffer, 0, result.Count);
            } while (!result.EndOfMessage);
            var text = Encoding.UTF8.GetString(message.ToArray());
            if (text.StartsWith("close:", StringComparison.Ordinal))
            {
                await socket.CloseAsync((WebSocketCloseStatus)int.Parse(text[6..]), "bye", Stopping);
                return;
            }
            if (text == "mute")
            {
                await Task.Delay(Timeout.Infinite, Stopping);
                return;
            }
            if (text.StartsWith("big:", StringComparison.Ordinal))
            {
                var remaining = int.Parse(text[4..]);
                var fragment = new byte[FragmentBytes];
                Array.Fill(fragment, (byte)'x');
                while (remaining > 0 && socket.State == WebSocketState.Open)
                {
                    var size = Math.Min(remaining, fragment.Length);
                    remaining -= size;
                    await socket.SendAsync(fragment.AsMemory(0, size), WebSocketMessageType.Text, remaining == 0, Stopping);
                }
                continue;
            }
            if (text.StartsWith("fragments:", StringComparison.Ordinal))
            {
                var parts = text[10..].EnumerateRunes().Select(r => r.ToString()).ToArray();
                for (var i = 0; i < parts.Length; i++)
                    await socket.SendAsync(Encoding.UTF8.GetBytes(parts[i]), WebSocketMessageType.Text, i == parts.Length - 1, Stopping);
                continue;
            }
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Stopping);
        }
    }
}
