using System.Net;
using System.Net.Sockets;

namespace Pellory.Reliability.Tests.Support;

/// <summary>
/// A TCP server on 127.0.0.1 that serves each accepted connection on a task of its own until it is
/// disposed. A derived server calls <see cref="Start"/> at the end of its constructor.
/// </summary>
internal abstract class LoopbackTcpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private Task _accepting = Task.CompletedTask;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationToken Stopping => _stop.Token;

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting; }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    protected void Start()
    {
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>Called on the accepting task for each connection, before it is served.</summary>
    protected virtual void OnAccepted()
    {
    }

    protected abstract Task ServeAsync(TcpClient client);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            OnAccepted();
            _ = Task.Run(() => ServeAsync(client));
        }
    }
}
