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
internal sealed class StallingChatServer : IAsyncDisposable
{
    private const string HandshakeGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _answerHandshake;
    private readonly Task _accepting;
    private int _accepted, _dropped;

    /// <param name="answerHandshake">False: never answer the handshake. True: answer it, then stall in the middle of a frame.</param>
    public StallingChatServer(bool answerHandshake)
    {
        _answerHandshake = answerHandshake;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ws";

    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Connections the client has closed or dropped.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting; }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            Interlocked.Increment(ref _accepted);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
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
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                if (_answerHandshake)
                {
                    var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
                    var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + HandshakeGuid)));
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), _stop.Token);
                    // A text frame of 4096 bytes, of which only the first few ever arrive.
                    await stream.WriteAsync(new byte[] { 0x81, 0x7E, 0x10, 0x00 }.Concat(Encoding.ASCII.GetBytes("{\"action\":")).ToArray(), _stop.Token);
                }
                while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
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
