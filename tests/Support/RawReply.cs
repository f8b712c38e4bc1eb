using System.Text;

namespace Pellory.Tests.Support;

/// <summary>
/// An HTTP/1.1 answer as a loopback server writes it: the status, extra header lines as they are,
/// and the body's bytes. It closes the connection after it.
/// </summary>
public sealed record RawReply(int Status, byte[] Body, params string[] Headers)
{
    public static RawReply Text(int status, string body, params string[] headers) => new(status, Encoding.UTF8.GetBytes(body), headers);

    public async Task WriteAsync(Stream stream, CancellationToken cancel)
    {
        var head = new StringBuilder($"HTTP/1.1 {Status} Status{Status}\r\n");
        foreach (var header in Headers) head.Append(header).Append("\r\n");
        head.Append($"Content-Length: {Body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel);
        await stream.WriteAsync(Body, cancel);
    }
}
