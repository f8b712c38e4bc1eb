using System.Runtime.CompilerServices;
using Pellory.Engine.Net;

namespace Vantor.Network.Feature;

/// <summary>
/// Makes an in-flight request awaitable. The request raises its completion on the main thread, so
/// the awaiting code resumes there, always in a frame after the one that awaited: it never runs on
/// inside the awaiting call, not even when the exchange has already ended on its worker thread.
/// Code that starts a request and then changes state in the same frame (signing out right after
/// signing in) thus always sees its own change when the request's continuation runs.
/// </summary>
public sealed class WebRequestAwaiter : INotifyCompletion
{
    private static readonly Action Delivered = static () => { };

    private readonly HttpRequest _request;
    private Action? _continuation;

    public WebRequestAwaiter(HttpRequest request)
    {
        _request = request;
        _request.Completed += OnRequestCompleted;
    }

    /// <summary>True once the completion has been delivered on the main thread, not merely when the exchange has ended.</summary>
    public bool IsCompleted => ReferenceEquals(Volatile.Read(ref _continuation), Delivered);

    public void OnCompleted(Action continuation)
    {
        // The completion may already have been delivered between the IsCompleted check and this call.
        var previous = Interlocked.CompareExchange(ref _continuation, continuation, null);
        if (ReferenceEquals(previous, Delivered)) continuation();
    }

    /// <summary>Nothing to hand back: the caller reads the result from the request.</summary>
    public void GetResult() { }

    private void OnRequestCompleted(HttpRequest request)
    {
        var continuation = Interlocked.Exchange(ref _continuation, Delivered);
        if (!ReferenceEquals(continuation, Delivered)) continuation?.Invoke();
    }
}
