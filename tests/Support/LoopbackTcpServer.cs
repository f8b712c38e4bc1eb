using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Pellory.Tests.Support;

/// <summary>
/// A TCP server on 127.0.0.1, on a port the system picks, that serves each accepted connection on a
/// task of its own. A derived server calls <see cref="Start"/> at the end of its constructor, so that
/// no connection is served before the server is whole.
/// </summary>
/// <remarks>
/// Disposing stops accepting, closes every open connection and waits for their tasks, at most
/// <see cref="ShutdownLimit"/>. A connection that ends because its peer left or the server stopped
/// ends quietly; any other fault of a connection is thrown by the dispose, so that a broken test
/// server does not pass unseen.
/// </remarks>
public abstract class LoopbackTcpServer : IAsyncDisposable, IDisposable
{
    private static readonly TimeSpan ShutdownLimit = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Task> _connections = new();
    private Task _accepting = Task.CompletedTask;
    private int _accepted;
    private int _disposed;

    public int Port { get; private set; }

    /// <summary>The connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationToken Stopping => _stop.Token;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _stop.Cancel();
        _listener.Stop();
        await _accepting.ConfigureAwait(false);
        try
        {
            await Task.WhenAll(_connections).WaitAsync(ShutdownLimit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"{GetType().Name}: a connection still ran {ShutdownLimit.TotalSeconds} s after the server closed it.");
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    protected void Start()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptAsync();
    }

    /// <summary>Serves one connection; the base closes it when this returns or throws.</summary>
    protected abstract Task ServeAsync(NetworkStream stream);

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _accepted);
            _connections.Enqueue(Task.Run(() => ServeConnectionAsync(client)));
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        using (client)
        // Closing the connection on a stop also ends a wait that took no token.
        using (_stop.Token.Register(client.Dispose))
        {
            try
            {
                await ServeAsync(client.GetStream()).ConfigureAwait(false);
            }
            catch (Exception e) when (IsConnectionEnd(e))
            {
            }
        }
    }

    /// <summary>What a connection throws when its peer leaves or the server stops.</summary>
    private static bool IsConnectionEnd(Exception e) =>
        e is IOException or SocketException or WebSocketException or OperationCanceledException or ObjectDisposedException;
}
