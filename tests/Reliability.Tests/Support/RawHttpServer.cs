using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pellory.Reliability.Tests.Support;

/// <summary>One request as a <see cref="RawHttpServer"/> read it.</summary>
internal sealed record RawRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>An answer of a <see cref="RawHttpServer"/>: the status, extra header lines, and the body's bytes.</summary>
internal sealed record RawReply(int Status, byte[] Body, params string[] Headers)
{
    public static RawReply Text(int status, string body, params string[] headers) => new(status, Encoding.UTF8.GetBytes(body), headers);
}

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that answers each request as the test's handler says, with the
/// headers and bytes it is given (a redirect to anywhere, a body of any size or encoding), which a real
/// server framework would not let a test send as it is. One request per connection.
/// </summary>
internal sealed class RawHttpServer : LoopbackTcpServer
{
    private const int MaxHeaderBytes = 64 * 1024;

    private readonly Func<RawRequest, RawReply> _answer;

    public RawHttpServer(Func<RawRequest, RawReply> answer)
    {
        _answer = answer;
        Start();
    }

    /// <summary>The base URL by the loopback address.</summary>
    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>The same server by another host name, which the client must treat as another host.</summary>
    public string UrlByName => $"http://localhost:{Port}";

    /// <summary>
    /// What <see cref="Received"/> holds for a connection that began a TLS handshake (a client sent
    /// to https on this port): the server answers nothing and closes it.
    /// </summary>
    public static readonly RawRequest TlsHello = new("TLS", "", new Dictionary<string, string>(), "");

    // The first byte of a TLS record that opens a handshake; no HTTP request starts with it.
    private const byte TlsHandshakeRecord = 0x16;

    public ConcurrentQueue<RawRequest> Received { get; } = new();

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null) return;
                Received.Enqueue(request);
                if (request == TlsHello) return;
                var reply = _answer(request);
                var head = new StringBuilder($"HTTP/1.1 {reply.Status} Status{reply.Status}\r\n");
                foreach (var header in reply.Headers) head.Append(header).Append("\r\n");
                head.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), Stopping);
                await stream.WriteAsync(reply.Body, Stopping);
            }
            // The client may stop reading a body it will not take, and drop the connection.
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private async Task<RawRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        if (await stream.ReadAsync(one, Stopping) == 0) return null;
        if (one[0] == TlsHandshakeRecord) return TlsHello;
        buffer.Add(one[0]);
        while (!EndsWithBlankLine(buffer))
        {
            if (buffer.Count > MaxHeaderBytes || await stream.ReadAsync(one, Stopping) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, Stopping);
        return new RawRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
