using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Pellory.Tests.Support;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that answers each request as the test's handler says, with the
/// headers and bytes it is given (a redirect to anywhere, a body of any size or encoding), which a real
/// server framework would not let a test send as it is. One request per connection.
/// </summary>
public sealed class RawHttpServer : LoopbackTcpServer
{
    private readonly Func<RawRequest, RawReply> _answer;

    public RawHttpServer(Func<RawRequest, RawReply> answer)
    {
        _answer = answer;
        Start();
    }

    /// <summary>The base URL by the loopback address.</summary>
    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>The same server by another host name, which a client must treat as another host.</summary>
    public string UrlByName => $"http://localhost:{Port}";

    /// <summary>
    /// Every request read, in order. A connection that began a TLS handshake is held as
    /// <see cref="RawRequest.TlsHello"/> and closed unanswered.
    /// </summary>
    public ConcurrentQueue<RawRequest> Received { get; } = new();

    // The client may stop reading a body it will not take and drop the connection: the base ends it quietly.
    protected override async Task ServeAsync(NetworkStream stream)
    {
        if (await RawRequest.ReadAsync(stream, Stopping) is not { } request) return;
        Received.Enqueue(request);
        if (request == RawRequest.TlsHello) return;
        await _answer(request).WriteAsync(stream, Stopping);
    }
}
