using System.Net.WebSockets;
using System.Text;

namespace Pellory.DevServices.Chat;

/// <summary>
/// One accepted chat WebSocket with its own outgoing queue, drained by one send at a time, so that no sender
/// ever waits for a peer. A peer whose queue grows past the bound is closed with 1008 and sent nothing more;
/// when even the close cannot leave within <see cref="CloseGrace"/>, the connection is cut.
/// </summary>
internal sealed class ChatConnection(HttpContext context, WebSocket socket, string channel, long uid, int maxQueuedBytes)
{
    /// <summary>How long a peer that fell behind has to take its close frame before the connection is cut.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(30);

    public const string FellBehindReason = "too far behind";

    private readonly Lock _gate = new();
    private readonly Queue<Outgoing> _queue = new();
    private long _queuedBytes;
    private bool _draining;
    private bool _closing;
    private bool _finished;

    public string Channel { get; } = channel;

    public long Uid { get; } = uid;

    public WebSocket Socket { get; } = socket;

    /// <summary>
    /// The name the connection's first broadcast that went out was sent under, which its later broadcasts on an open channel
    /// keep; none before it. Only the connection's receive loop touches it.
    /// </summary>
    public string? SpokenName { get; set; }

    /// <summary>Queues one text frame; the task ends when it has been sent, or dropped because the peer is gone or closing.</summary>
    public Task SendAsync(string text) => Enqueue(new Outgoing(Encoding.UTF8.GetBytes(text), null, "", NewDone()));

    /// <summary>Queues one text frame, already in UTF-8 and possibly shared with other peers, without waiting for it.</summary>
    public void Post(ReadOnlyMemory<byte> utf8) => Enqueue(new Outgoing(utf8, null, "", null));

    /// <summary>
    /// Queues the closing handshake with <paramref name="code"/> behind the frames already queued; nothing queued after
    /// it is sent. The receive loop ends when the peer answers.
    /// </summary>
    public Task CloseAsync(WebSocketCloseStatus code, string reason) => Enqueue(new Outgoing(default, code, reason, NewDone()));

    /// <summary>Cuts the TCP connection without a close frame, as a crashed server would.</summary>
    public void Drop() => context.Abort();

    /// <summary>The receive loop has ended: whatever is still queued is dropped.</summary>
    public void Finish()
    {
        Outgoing[] dropped;
        lock (_gate)
        {
            _finished = true;
            dropped = [.. _queue];
            _queue.Clear();
            _queuedBytes = 0;
        }
        foreach (var item in dropped) item.Done?.TrySetResult();
    }

    private Task Enqueue(Outgoing item)
    {
        Outgoing[] dropped = [];
        var startDrain = false;
        var fellBehind = false;
        lock (_gate)
        {
            if (_finished || _closing)
            {
                item.Done?.TrySetResult();
                return Task.CompletedTask;
            }
            if (item.Close is not null) _closing = true;
            else if (_queuedBytes + item.Text.Length > maxQueuedBytes)
            {
                // The peer reads slower than the channel speaks: what waits for it is dropped and only the close goes.
                dropped = [.. _queue];
                _queue.Clear();
                _queuedBytes = 0;
                _closing = fellBehind = true;
                dropped = [.. dropped, item];
                item = new Outgoing(default, WebSocketCloseStatus.PolicyViolation, FellBehindReason, null);
            }
            _queue.Enqueue(item);
            _queuedBytes += item.Text.Length;
            if (!_draining) _draining = startDrain = true;
        }
        foreach (var gone in dropped) gone.Done?.TrySetResult();
        if (fellBehind) _ = CutAfterGraceAsync();
        if (startDrain) _ = Task.Run(DrainAsync);
        return item.Done?.Task ?? Task.CompletedTask;
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            Outgoing? item;
            lock (_gate)
            {
                if (!_queue.TryPeek(out item))
                {
                    _draining = false;
                    return;
                }
            }
            try
            {
                await SendOneAsync(item).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
            {
                // The peer has gone; its receive loop ends and unregisters it.
            }
            lock (_gate)
            {
                // Finish may have emptied the queue while the send ran.
                if (_queue.TryPeek(out var head) && ReferenceEquals(head, item))
                {
                    _queue.Dequeue();
                    _queuedBytes -= item.Text.Length;
                }
            }
            item.Done?.TrySetResult();
        }
    }

    private Task SendOneAsync(Outgoing item)
    {
        if (item.Close is { } code)
        {
            return Socket.State is WebSocketState.Open or WebSocketState.CloseReceived
                ? Socket.CloseOutputAsync(code, item.Reason, CancellationToken.None)
                : Task.CompletedTask;
        }
        return Socket.State == WebSocketState.Open
            ? Socket.SendAsync(item.Text, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None).AsTask()
            : Task.CompletedTask;
    }

    private async Task CutAfterGraceAsync()
    {
        await Task.Delay(CloseGrace).ConfigureAwait(false);
        bool finished;
        lock (_gate) finished = _finished;
        if (!finished) Drop();
    }

    private static TaskCompletionSource NewDone() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed record Outgoing(ReadOnlyMemory<byte> Text, WebSocketCloseStatus? Close, string Reason, TaskCompletionSource? Done);
}
