namespace Pellory.Engine.Net;

/// <summary>
/// The bytes of received messages that wait for the main thread, with a bound. The receiver takes
/// room for each message before it queues it and waits while there is none; the main thread gives
/// the room back once it has run the message.
/// </summary>
internal sealed class ReceiveBacklog(long limit)
{
    private readonly Lock _gate = new();
    private long _bytes;
    private TaskCompletionSource? _room;

    /// <summary>The bytes waiting now.</summary>
    public long Bytes
    {
        get { lock (_gate) return _bytes; }
    }

    /// <summary>
    /// Takes room for a message of <paramref name="size"/> bytes, waiting until there is some. A
    /// message larger than the bound passes alone, once nothing else waits, so it is never stuck.
    /// </summary>
    public async ValueTask TakeAsync(int size, CancellationToken cancel)
    {
        while (true)
        {
            Task freed;
            lock (_gate)
            {
                if (_bytes == 0 || _bytes + size <= limit)
                {
                    _bytes += size;
                    return;
                }
                _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                freed = _room.Task;
            }
            await freed.WaitAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Gives back the room of a message that has run, and wakes a receiver waiting for it.</summary>
    public void Release(int size)
    {
        TaskCompletionSource? room;
        lock (_gate)
        {
            _bytes -= size;
            room = _room;
            _room = null;
        }
        room?.TrySetResult();
    }
}
