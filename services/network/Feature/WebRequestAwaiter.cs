using System.Runtime.CompilerServices;
using Pellory.Engine.Net;

namespace Vantor.Network.Feature;

/// <summary>
/// Makes an in-flight request awaitable. The request raises its completion on the main thread, so
/// the awaiting code resumes there.
/// </summary>
public sealed class WebRequestAwaiter : INotifyCompletion
{
    private readonly HttpRequest _request;
    private Action? _continuation;
    private bool _completed;

    public WebRequestAwaiter(HttpRequest request)
    {
        _request = request;
        _request.Completed += OnRequestCompleted;
    }

    public bool IsCompleted => _request.IsDone;

    public void OnCompleted(Action continuation)
    {
        // The completion may already have been raised between the IsCompleted check and this call.
        if (_completed) continuation();
        else _continuation = continuation;
    }

    /// <summary>Nothing to hand back: the caller reads the result from the request.</summary>
    public void GetResult() { }

    private void OnRequestCompleted(HttpRequest request)
    {
        _completed = true;
        var continuation = _continuation;
        _continuation = null;
        continuation?.Invoke();
    }
}
