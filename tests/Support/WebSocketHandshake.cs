using System.Security.Cryptography;
using System.Text;

namespace Pellory.Tests.Support;

/// <summary>
/// The server's half of a WebSocket opening handshake, by hand, so that a loopback server keeps the
/// connection to itself after it: to stall on it, or to hand it to <c>WebSocket.CreateFromStream</c>.
/// </summary>
public static class WebSocketHandshake
{
    // Appended to the client's key before hashing, as every WebSocket server does.
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    public static bool IsUpgrade(RawRequest request) =>
        request.Headers.TryGetValue("Upgrade", out var upgrade) && upgrade.Equals("websocket", StringComparison.OrdinalIgnoreCase)
        && request.Headers.ContainsKey("Sec-WebSocket-Key");

    /// <summary>Answers the upgrade request with 101 Switching Protocols; from here on the stream carries frames.</summary>
    public static async Task AcceptAsync(Stream stream, RawRequest request, CancellationToken cancel)
    {
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(request.Headers["Sec-WebSocket-Key"] + AcceptGuid)));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), cancel);
    }
}
