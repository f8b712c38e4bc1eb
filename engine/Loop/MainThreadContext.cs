using System.Collections.Concurrent;
using Pellory.Engine.Log;

namespace Pellory.Engine.Loop;

/// <summary>
/// The loop's synchronization context: work posted from any thread is queued and runs on the main
/// thread during the next <see cref="RunPending"/>, so an <c>await</c> started on the main thread
/// resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Work items waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public void Post(Action action) => Post(static state => ((Action)state!)(), action);

    /// <summary>Throws when called off the main thread: scene objects and routines belong to the loop.</summary>
    public void RequireMainThread()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("This runs on the engine's main thread only; post the work with GameEngine.Loop.Post.");
    }

    /// <summary>Runs at once on the main thread; from another thread, queues and blocks until the loop ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("Work sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work that was queued before this call. Work queued while it runs waits for the next
    /// frame, so a routine that yields to the loop in a loop advances once per frame.
    /// </summary>
    internal void RunPending()
    {
        for (var remaining = _queue.Count; remaining > 0 && _queue.TryDequeue(out var item); remaining--)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { EngineLog.Exception(e, "Queued main-thread work failed: " + e.Message); }
        }
    }
}
