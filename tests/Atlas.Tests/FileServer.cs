/*
 * Answers HTTP requests from a dictionary of paths and texts, on a background task that the
 * constructor starts. ServeAsync accepts one connection at a time and AnswerAsync reads the
 * request, writes one reply and lets the connection close. Dispose cancels the shared token, which
 * ends both a waiting accept and a reply in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bundle.Tests;

/// <summary>
/// Serves fixed files over HTTP on 127.0.0.1 with a random port, as an application package's
/// streaming-assets folder is read on a phone: a GET of a known path answers its text, any other 404.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyDictionary<string, string> _files;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public FileServer(IReadOnlyDictionary<string, string> files)
    {
        _files = files;
        _listener.Start();
        // The system picks the port when the listener starts, so it can be read only after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _serving = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                // A client that breaks off or times out loses only its own connection, and the
                // loop goes on to the next.
                try { await AnswerAsync(client.GetStream()); }
                catch (Exception e) when (e is IOException or OperationCanceledException) { }
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Clients are served in turn, so a silent one would otherwise block all those after it.
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
        var requestLine = await reader.ReadLineAsync(timeout.Token) ?? "";
        // Skips the headers up to the empty line that ends them, or to the end of the stream.
        while (await reader.ReadLineAsync(timeout.Token) is { Length: > 0 }) { }
        // "GET /a%20b HTTP/1.1" gives "/a b", so the dictionary's keys need the leading slash and
        // no escapes.
        var path = requestLine.Split(' ') is [_, var target, ..] ? Uri.UnescapeDataString(target) : "";
        var found = _files.TryGetValue(path, out var text);
        var body = Encoding.UTF8.GetBytes(found ? text! : "not found");
        var head = $"HTTP/1.1 {(found ? "200 OK" : "404 Not Found")}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token);
        await stream.WriteAsync(body, timeout.Token);
    }
}
