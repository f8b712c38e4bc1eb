using System.Net.Sockets;
using System.Text;

namespace Pellory.Reliability.Tests.Support;

/// <summary>
/// A chat server on 127.0.0.1 that stalls: it either accepts the TCP connection and never answers the
/// WebSocket handshake, or completes the handshake, sends the header and first bytes of a text frame
/// and then sends nothing more (nor answers pings). It reads what the client sends until the client
/// drops the connection, and counts the drops.
/// </summary>
internal sealed class StallingChatServer : LoopbackTcpServer
{
    private readonly bool _answerHandshake;
    private int _dropped;

    /// <param name="answerHandshake">False: never answer the handshake. True: answer it, then stall in the middle of a frame.</param>
    public StallingChatServer(bool answerHandshake)
    {
        _answerHandshake = answerHandshake;
        Start();
    }

    public string Url => $"ws://127.0.0.1:{Port}/ws";

    /// <summary>Connections the client has closed or dropped.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    protected override async Task ServeAsync(NetworkStream stream)
    {
        try
        {
            var request = await RawRequest.ReadAsync(stream, Stopping);
            if (request is not null && _answerHandshake)
            {
                await WebSocketHandshake.AcceptAsync(stream, request, Stopping);
                // A text frame of 4096 bytes, of which only the first few ever arrive.
                await stream.WriteAsync(new byte[] { 0x81, 0x7E, 0x10, 0x00 }.Concat(Encoding.ASCII.GetBytes("{\"action\":")).ToArray(), Stopping);
            }
            var buffer = new byte[16 * 1024];
            while (await stream.ReadAsync(buffer, Stopping) > 0) { }
            Interlocked.Increment(ref _dropped);
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            Interlocked.Increment(ref _dropped);
        }
    }
}
