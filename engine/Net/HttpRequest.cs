using System.Buffers;
using System.Text;
using Pellory.Engine.Loop;

namespace Pellory.Engine.Net;

/// <summary>
/// One HTTP exchange over the engine's shared client. Set headers and body, <see cref="Send"/>,
/// then wait for <see cref="IsDone"/>, the <see cref="Completed"/> event (raised on the main thread)
/// or <see cref="Completion"/>. Failures never throw: they are a <see cref="Result"/>, a status and an
/// <see cref="Error"/> text. Dispose the request on every path; disposing an unfinished one cancels it.
/// A redirect is followed only on the request's own host (same scheme and port, or http up to https on
/// the same port or from port 80 to 443), at most <see cref="HttpTransport.MaxRedirects"/> times; any
/// other ends the request as a failure with the redirect's status. A body longer than
/// <see cref="HttpTransport.MaxResponseBytes"/> after decompression ends it as <see cref="HttpResult.DataProcessingError"/>.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadContext _mainThread;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private readonly int _maxResponseBytes;
    private Action<HttpRequest>? _completed;
    private volatile bool _done;
    private bool _sent, _disposed;
    private string? _text;

    internal HttpRequest(HttpClient client, MainThreadContext mainThread, string method, string url, int maxResponseBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an absolute http or https URL.", nameof(url));
        _client = client;
        _mainThread = mainThread;
        Method = method.ToUpperInvariant();
        _maxResponseBytes = maxResponseBytes;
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
        var message = BuildMessage(Url, Method, withBody: true);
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

    /// <summary>
    /// Whether a redirect from <paramref name="from"/> may be followed to <paramref name="to"/>: only to
    /// the request's own host, on the same scheme and port, or from http up to https either on the same
    /// port or from the standard port of http (80) to that of https (443). Anything else would hand the
    /// request's headers and body (tokens among them) to another party, another listener on the host
    /// included, or send them in clear.
    /// </summary>
    internal static bool IsFollowableRedirect(Uri original, Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) return false;
        if (!string.Equals(to.IdnHost, original.IdnHost, StringComparison.OrdinalIgnoreCase)) return false;
        if (to.Scheme == from.Scheme) return to.Port == from.Port;
        return from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && (to.Port == from.Port || (from.Port == 80 && to.Port == 443));
    }

    private HttpRequestMessage BuildMessage(Uri uri, string method, bool withBody)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (withBody && Body is not null) message.Content = new ByteArrayContent(Body);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // A content header (such as Content-Type) describes the body; a redirect that drops the body drops it too.
            if (!withBody) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"Header '{name}' cannot be sent.");
        }
        return message;
    }

    private async Task ExchangeAsync(HttpRequestMessage message)
    {
        // The body is read after the headers, where the client's own time-out no longer reaches, so
        // one limit of the same length covers the whole exchange: every redirect and the body.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        limit.CancelAfter(_client.Timeout);
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                HttpRequestMessage? next = null;
                try
                {
                    using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                    ResponseCode = (long)response.StatusCode;
                    var target = RedirectTarget(response, message.RequestUri!);
                    if (target is not null && redirects < HttpTransport.MaxRedirects && IsFollowableRedirect(Url, message.RequestUri!, target))
                    {
                        var method = RedirectMethod(response.StatusCode, message.Method.Method);
                        next = BuildMessage(target, method, withBody: method == message.Method.Method);
                        continue;
                    }
                    await TakeResponseAsync(response, target, limit.Token).ConfigureAwait(false);
                    break;
                }
                finally
                {
                    message.Dispose();
                    if (next is not null) message = next;
                }
            }
        }
        catch (InvalidDataException e)
        {
            Result = HttpResult.DataProcessingError;
            Error = "The response body could not be decoded: " + e.Message;
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the way, the request ends: a caller waiting for it must never hang.
            Result = HttpResult.ConnectionError;
            Error = e is OperationCanceledException && !_cancel.IsCancellationRequested ? "The request timed out." : e.Message;
        }
        Finish();
    }

    /// <summary>Reads the final response: its body up to the limit, its result and, for a failure, why.</summary>
    private async Task TakeResponseAsync(HttpResponseMessage response, Uri? refusedRedirect, CancellationToken cancel)
    {
        if (await ReadBodyAsync(response.Content, cancel).ConfigureAwait(false) is not { } body)
        {
            Result = HttpResult.DataProcessingError;
            Error = $"The response body exceeds the limit of {_maxResponseBytes} bytes.";
            return;
        }
        Data = body;
        if (response.IsSuccessStatusCode)
        {
            Result = HttpResult.Success;
            return;
        }
        Result = HttpResult.ProtocolError;
        Error = $"HTTP/{response.Version} {ResponseCode} {response.ReasonPhrase}";
        if (refusedRedirect is not null)
            Error += $" (redirect to {refusedRedirect.GetLeftPart(UriPartial.Authority)} not followed: another host, scheme or port, or more than {HttpTransport.MaxRedirects} redirects)";
    }

    /// <summary>The body, or none when it is longer than the limit. Counts what the decompressed stream yields, so a small body that inflates is stopped as well.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > _maxResponseBytes) return null;
        using var body = new MemoryStream((int)Math.Min(content.Headers.ContentLength ?? 0, _maxResponseBytes));
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > _maxResponseBytes) return null;
                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.ToArray();
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        if (response.Headers.Location is not { } location) return null;
        return (int)response.StatusCode switch
        {
            300 or 301 or 302 or 303 or 307 or 308 => location.IsAbsoluteUri ? location : new Uri(from, location),
            _ => null,
        };
    }

    /// <summary>The method of the redirected request, as browsers and the HTTP client have it: a 303, and a POST met by 300 to 302, become GET without a body.</summary>
    private static string RedirectMethod(System.Net.HttpStatusCode status, string method) => (int)status switch
    {
        300 or 301 or 302 when method == "POST" => "GET",
        303 when method is not ("GET" or "HEAD") => "GET",
        _ => method,
    };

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
