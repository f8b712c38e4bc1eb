using System.Text;

namespace Pellory.Tests.Support;

/// <summary>
/// One HTTP/1.1 request as a loopback server read it off its connection: the method, the target, the
/// headers by name in any case (a repeated header's values joined by ", "), and the body as UTF-8.
/// </summary>
public sealed record RawRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public const int MaxHeadBytes = 64 * 1024;

    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>
    /// What <see cref="ReadAsync"/> returns for a connection that began a TLS handshake (a client sent
    /// to https on a plain port). Only this instance equals it.
    /// </summary>
    public static readonly RawRequest TlsHello = new("TLS", "", new Dictionary<string, string>(), "");

    // The first byte of a TLS record that opens a handshake; no HTTP request starts with it.
    private const byte TlsHandshakeRecord = 0x16;

    /// <summary>
    /// Reads one request and its body (by its Content-Length). Null when the connection ends first,
    /// or the head or body is longer than its bound, or the head is not HTTP.
    /// </summary>
    /// <remarks>
    /// The head is read a byte at a time, so nothing after it is taken from the stream: after an
    /// upgrade the stream is the WebSocket's.
    /// </remarks>
    public static async Task<RawRequest?> ReadAsync(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (head.Count == MaxHeadBytes || await stream.ReadAsync(one, cancel) == 0) return null;
            if (head.Count == 0 && one[0] == TlsHandshakeRecord) return TlsHello;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        if (lines is not [var start, ..] || start.Split(' ') is not [var method, var path, _]) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            if (line.Split(':', 2) is not [var rawName, var rawValue]) return null;
            var (name, value) = (rawName.Trim(), rawValue.Trim());
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }
        var length = 0;
        if (headers.TryGetValue("Content-Length", out var declared) && (!int.TryParse(declared, out length) || length is < 0 or > MaxBodyBytes))
            return null;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, cancel);
        return new RawRequest(method, path, headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
