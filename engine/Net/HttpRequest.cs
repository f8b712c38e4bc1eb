using System.Net.Http.Headers;
using System.Text;
using Pellory.Engine.Loop;

namespace Pellory.Engine.Net;

/// <summary>
/// One HTTP exchange over the engine's shared client. Set headers and body, <see cref="Send"/>,
/// then wait for <see cref="IsDone"/>, the <see cref="Completed"/> event (raised on the main thread)
/// or <see cref="Completion"/>. Failures never throw: they are a <see cref="Result"/>, a status and an
/// <see cref="Error"/> text. Dispose the request on every path; disposing an unfinished one cancels it.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadContext _mainThread;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private Action<HttpRequest>? _completed;
    private volatile bool _done;
    private bool _sent, _disposed;
    private string? _text;

    internal HttpRequest(HttpClient client, MainThreadContext mainThread, string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an absolute http or https URL.", nameof(url));
        _client = client;
        _mainThread = mainThread;
        Method = method.ToUpperInvariant();
        Url = uri;
    }

    public string Method { get; }

    public Uri Url { get; }

    public byte[]? Body { get; private set; }

    /// <summary>
    /// True once the exchange has ended and <see cref="Completion"/> has finished: a caller that sees it
    /// may read the result and rely on the task having finished too.
    /// </summary>
    public bool IsDone => _completion.Task.IsCompleted;

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>True for a 2xx response.</summary>
    public bool IsSuccess => Result == HttpResult.Success;

    /// <summary>The response status; 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body, empty when none arrived.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>The response body as UTF-8 text.</summary>
    public string Text => _done ? _text ??= Encoding.UTF8.GetString(Data) : "";

    /// <summary>Why the exchange failed: the transport's message or the status line; none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Finishes when the exchange has ended, whatever the result; never faults.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Raised once on the main thread when the exchange has ended; a late subscriber is called on the next frame.</summary>
    public event Action<HttpRequest>? Completed
    {
        add
        {
            if (value is null) return;
            lock (_headers)
            {
                if (!_done)
                {
                    _completed += value;
                    return;
                }
            }
            _mainThread.Post(_ => value(this), null);
        }
        remove
        {
            lock (_headers) _completed -= value;
        }
    }

    /// <summary>Sets a request header, replacing an earlier value of the same name (names compare without case).</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        RequireUnsent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public string? GetHeader(string name) =>
        _headers.FindLast(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public void SetBody(byte[] body)
    {
        RequireUnsent();
        Body = body;
    }

    /// <summary>Sets the body to the UTF-8 bytes of the text, without a byte-order mark.</summary>
    public void SetBody(string text) => SetBody(Encoding.UTF8.GetBytes(text));

    /// <summary>Starts the exchange and returns this request.</summary>
    public HttpRequest Send()
    {
        RequireUnsent();
        _sent = true;
        var message = BuildMessage();
        _ = Task.Run(() => ExchangeAsync(message));
        return this;
    }

    /// <summary>Starts the exchange and finishes with this request when it has ended.</summary>
    public async Task<HttpRequest> SendAsync()
    {
        Send();
        await Completion;
        return this;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_done) _cancel.Cancel();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (Body is not null) message.Content = new ByteArrayContent(Body);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"Header '{name}' cannot be sent.");
        }
        return message;
    }

    private async Task ExchangeAsync(HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _cancel.Token).ConfigureAwait(false))
            {
                ResponseCode = (long)response.StatusCode;
                Data = await response.Content.ReadAsByteArrayAsync(_cancel.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode) Result = HttpResult.Success;
                else
                {
                    Result = HttpResult.ProtocolError;
                    Error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}";
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            Result = HttpResult.ConnectionError;
            Error = e is OperationCanceledException && !_cancel.IsCancellationRequested ? "The request timed out." : e.Message;
        }
        Finish();
    }

    private void Finish()
    {
        Action<HttpRequest>? handlers;
        lock (_headers)
        {
            _done = true;
            handlers = _completed;
            _completed = null;
        }
        // Last, so whoever sees IsDone or resumes after Completion finds the whole result.
        _completion.TrySetResult();
        if (handlers is not null && !_disposed) _mainThread.Post(_ => handlers(this), null);
    }

    private void RequireUnsent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException("The request has already been sent.");
    }
}
