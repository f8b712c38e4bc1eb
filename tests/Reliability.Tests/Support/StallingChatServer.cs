using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Pellory.Reliability.Tests.Support;

/// <summary>
/// A chat server on 127.0.0.1 that stalls: it either accepts the TCP connection and never answers the
/// WebSocket handshake, or completes the handshake, sends the header and first bytes of a text frame
/// and then sends nothing more (nor answers pings). It reads what the client sends until the client
/// drops the connection, and counts connections and drops.
/// </summary>
internal sealed class StallingChatServer : LoopbackTcpServer
{
    private const string HandshakeGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly bool _answerHandshake;
    private int _accepted, _dropped;

    /// <param name="answerHandshake">False: never answer the handshake. True: answer it, then stall in the middle of a frame.</param>
    public StallingChatServer(bool answerHandshake)
    {
        _answerHandshake = answerHandshake;
        Start();
    }

    public string Url => $"ws://127.0.0.1:{Port}/ws";

    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Connections the client has closed or dropped.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    protected override void OnAccepted() => Interlocked.Increment(ref _accepted);

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[16 * 1024];
                var request = new StringBuilder();
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, Stopping);
                    if (read == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                if (_answerHandshake)
                {
                    var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
                    var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + HandshakeGuid)));
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), Stopping);
                    // A text frame of 4096 bytes, of which only the first few ever arrive.
                    await stream.WriteAsync(new byte[] { 0x81, 0x7E, 0x10, 0x00 }.Concat(Encoding.ASCII.GetBytes("{\"action\":")).ToArray(), Stopping);
                }
                while (await stream.ReadAsync(buffer, Stopping) > 0) { }
                Interlocked.Increment(ref _dropped);
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                Interlocked.Increment(ref _dropped);
            }
            catch (OperationCanceledException) { }
        }
    }
}
