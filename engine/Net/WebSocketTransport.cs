using System.Buffers;
using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Pellory.Engine.Log;
using Pellory.Engine.Loop;

namespace Pellory.Engine.Net;

/// <summary>
/// A WebSocket client for text frames. Handshake headers are set before connecting; the socket
/// receives on a worker thread and hands every event (open, text message, error, close with its
/// RFC 6455 code) to the main thread's queue, so subscribers only ever run on the main thread.
/// Fragmented messages are assembled; one larger than <see cref="MaxMessageBytes"/> closes the socket
/// with 1009. A transport failure raises <see cref="Error"/> and then <see cref="Closed"/> with 1006;
/// so do a handshake that outlasts <see cref="ConnectTimeout"/> and a peer that leaves a ping
/// unanswered for <see cref="KeepAliveTimeout"/>. A refused handshake's error carries the reason the
/// server gave in its body. At most <see cref="MaxQueuedBytes"/> of received messages wait for the
/// main thread; past that the socket reads nothing more until frames have run them.
/// </summary>
public sealed class WebSocketTransport : IDisposable
{
    public const int MaxMessageBytes = 1024 * 1024;

    private readonly MainThreadContext _mainThread;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _headerOrder = [];
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private Connection? _connection;
    private bool _disposed;

    /// <summary>A closed transport for the URL with the current engine's limits; its events are delivered to that engine's main thread.</summary>
    public WebSocketTransport(string url, IReadOnlyDictionary<string, string>? headers = null)
        : this(url, headers, GameEngine.Current.Loop, GameEngine.Current.Time, GameEngine.Current.WebSockets) { }

    /// <summary>A closed transport whose handshake limit runs on <paramref name="time"/> (the system clock when none) with the limits of <paramref name="settings"/> (the defaults when none).</summary>
    public WebSocketTransport(string url, IReadOnlyDictionary<string, string>? headers, MainThreadContext mainThread, TimeProvider? time = null, WebSocketSettings? settings = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _mainThread = mainThread;
        _time = time ?? TimeProvider.System;
        settings ??= new WebSocketSettings();
        ConnectTimeout = settings.ConnectTimeout;
        KeepAliveInterval = settings.KeepAliveInterval;
        KeepAliveTimeout = settings.KeepAliveTimeout;
        MaxQueuedBytes = settings.MaxQueuedBytes;
        if (headers is not null)
            foreach (var (name, value) in headers) SetHeader(name, value);
    }

    public string Url { get; }

    /// <summary>How long a handshake may take (see <see cref="WebSocketSettings.ConnectTimeout"/>).</summary>
    public TimeSpan ConnectTimeout { get; }

    /// <summary>How often an open socket pings its peer (see <see cref="WebSocketSettings.KeepAliveInterval"/>).</summary>
    public TimeSpan KeepAliveInterval { get; }

    /// <summary>How long a ping may go unanswered (see <see cref="WebSocketSettings.KeepAliveTimeout"/>).</summary>
    public TimeSpan KeepAliveTimeout { get; }

    /// <summary>How many bytes of received messages may wait for the main thread (see <see cref="WebSocketSettings.MaxQueuedBytes"/>).</summary>
    public int MaxQueuedBytes { get; }

    /// <summary>How long a closing handshake may take, on the engine's clock, before the connection is dropped.</summary>
    internal TimeSpan CloseHandshakeLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The bytes of received messages that wait for the main thread now.</summary>
    internal long QueuedBytes => _connection?.QueuedBytes ?? 0;

    /// <summary><see cref="WebSocketState.Closed"/> before the first connect; changes as the main thread receives the events.</summary>
    public WebSocketState State { get; private set; } = WebSocketState.Closed;

    /// <summary>The handshake headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers =>
        _headerOrder.Select(name => new KeyValuePair<string, string>(name, _headers[name])).ToArray();

    public event Action? Opened;

    public event Action<string>? TextReceived;

    /// <summary>A transport failure, with its description.</summary>
    public event Action<string>? Error;

    /// <summary>The socket closed, with the RFC 6455 close code (1006 when the connection was lost).</summary>
    public event Action<int>? Closed;

    /// <summary>
    /// Adds or replaces a handshake header; it takes effect at the next connect. A value with a control
    /// character is refused: the HTTP client would trim or refuse it, and the header that left would not
    /// be the one set.
    /// </summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Any(char.IsControl)) throw new ArgumentException($"The value of the header '{name}' holds a control character.", nameof(value));
        if (!_headers.ContainsKey(name)) _headerOrder.Add(name);
        else _headerOrder[_headerOrder.FindIndex(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase))] = name;
        _headers[name] = value;
    }

    /// <summary>
    /// Starts a handshake when the transport is closed (otherwise does nothing). The task ends when
    /// the socket has opened or failed; failures arrive as events, never as exceptions.
    /// </summary>
    public Task ConnectAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State != WebSocketState.Closed) return Task.CompletedTask;
        State = WebSocketState.Connecting;
        var connection = new Connection(this);
        _connection = connection;
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handshake's limit starts here, on the engine's clock, not when the worker gets to it.
        var limit = new CancellationTokenSource(ConnectTimeout, _time);
        _ = Task.Run(() => connection.RunAsync(new Dictionary<string, string>(_headers), limit, opened));
        return opened.Task;
    }

    /// <summary>Sends one UTF-8 text frame. Throws when the socket is not open.</summary>
    public async Task SendTextAsync(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var connection = _connection;
        if (State != WebSocketState.Open || connection is null)
            throw new InvalidOperationException("The WebSocket is not open.");
        var bytes = Encoding.UTF8.GetBytes(text);
        await _sendGate.WaitAsync().ConfigureAwait(false);
        try { await connection.Socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None).ConfigureAwait(false); }
        finally { _sendGate.Release(); }
    }

    /// <summary>
    /// Starts the closing handshake when open; when connecting, gives the handshake up. Either way
    /// <see cref="Closed"/> follows with the code, and a connect may be made again after it.
    /// </summary>
    public async Task CloseAsync(int code = WebSocketCloseCode.Normal, string reason = "")
    {
        var connection = _connection;
        if (connection is null || State is WebSocketState.Closed or WebSocketState.Closing) return;
        var connecting = State == WebSocketState.Connecting;
        State = WebSocketState.Closing;
        if (connecting) connection.CancelConnect(code);
        else await connection.CloseAsync((WebSocketCloseStatus)code, reason).ConfigureAwait(false);
    }

    /// <summary>Drops the connection at once without raising further events.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _connection?.Abort();
        _connection = null;
        State = WebSocketState.Closed;
    }

    private void Deliver(Connection from, Action<WebSocketTransport> raise) =>
        _mainThread.Post(() =>
        {
            if (IsCurrent(from)) raise(this);
        });

    /// <summary>Queues a received text for the main thread, which gives its room in the backlog back once it has run.</summary>
    private void DeliverText(Connection from, string text, int size) =>
        _mainThread.Post(() =>
        {
            try
            {
                if (IsCurrent(from)) TextReceived?.Invoke(text);
            }
            finally
            {
                from.Backlog.Release(size);
            }
        });

    private bool IsCurrent(Connection connection) => !_disposed && ReferenceEquals(_connection, connection);

    /// <summary>
    /// What the network, the peer and the socket's own state can throw at the transport (a disposed
    /// socket's exception is one of the invalid operations; a bad URL or header value one of the
    /// arguments): failures it reports as events. Anything else is a fault of the code and is left to surface.
    /// </summary>
    private static bool IsConnectionFailure(Exception e) =>
        e is WebSocketException or HttpRequestException or IOException or OperationCanceledException
            or InvalidOperationException or ArgumentException or UriFormatException;

    /// <summary>One handshake and what follows it, until the socket closes.</summary>
    private sealed class Connection(WebSocketTransport owner)
    {
        private readonly CancellationTokenSource _abort = new();
        private readonly TaskCompletionSource _received = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _closeReported;
        private string _peer = owner.Url;
        private RefusalReasonHandler? _refusal;

        private readonly object _tcpGate = new();
        private Socket? _tcp;
        private bool _tcpDropped;
        private HttpMessageInvoker? _handshakeInvoker;

        public ClientWebSocket Socket { get; } = new();

        /// <summary>The received messages of this connection that wait for the main thread.</summary>
        public ReceiveBacklog Backlog { get; } = new(owner.MaxQueuedBytes);

        public long QueuedBytes => Backlog.Bytes;

        public async Task RunAsync(Dictionary<string, string> headers, CancellationTokenSource limit, TaskCompletionSource opened)
        {
            if (!await HandshakeAsync(headers, limit).ConfigureAwait(false))
            {
                _received.TrySetResult();
                opened.TrySetResult();
                return;
            }
            owner.Deliver(this, t =>
            {
                // A close asked for while connecting has already moved the state on.
                if (t.State != WebSocketState.Connecting) return;
                t.State = WebSocketState.Open;
                t.Opened?.Invoke();
            });
            opened.TrySetResult();
            await ReceiveAsync().ConfigureAwait(false);
        }

        /// <summary>Opens the socket; false (with the failure reported, unless the connect was given up) when it did not open.</summary>
        private async Task<bool> HandshakeAsync(Dictionary<string, string> headers, CancellationTokenSource limit)
        {
            // The limit ends with the handshake, so it never reaches the open socket.
            using var limitScope = limit;
            using var handshake = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, limit.Token);
            try
            {
                var uri = new Uri(owner.Url, UriKind.Absolute);
                if (uri.Scheme is not ("ws" or "wss")) throw new ArgumentException($"The URL's scheme '{uri.Scheme}' is not ws or wss.");
                // Only the host and port name the peer in the engine's own lines: the rest of the URL may carry a credential.
                _peer = uri.Authority;
                foreach (var (name, value) in headers) Socket.Options.SetRequestHeader(name, value);
                Socket.Options.KeepAliveInterval = owner.KeepAliveInterval;
                Socket.Options.KeepAliveTimeout = owner.KeepAliveTimeout;
                _refusal = new RefusalReasonHandler(new SocketsHttpHandler { ConnectCallback = OpenTcpAsync, PooledConnectionLifetime = TimeSpan.Zero, UseCookies = false });
                _handshakeInvoker = new HttpMessageInvoker(_refusal);
                await Socket.ConnectAsync(uri, _handshakeInvoker, handshake.Token).ConfigureAwait(false);
                return true;
            }
            catch (Exception e) when (IsConnectionFailure(e))
            {
                DropTcp();
                // A connect given up by CloseAsync has been reported there; one given up by Dispose is not reported.
                if (!_abort.IsCancellationRequested)
                    Fail(limit.IsCancellationRequested
                        ? $"The handshake with {_peer} did not finish within {owner.ConnectTimeout.TotalSeconds} s."
                        : _refusal?.Reason is { } reason ? $"{e.Message} Reason: {reason}" : e.Message);
                return false;
            }
        }

        public async Task CloseAsync(WebSocketCloseStatus code, string reason)
        {
            try
            {
                using var limit = CloseLimit();
                await Socket.CloseOutputAsync(code, reason, limit.Token).ConfigureAwait(false);
                var answered = await Task.WhenAny(_received.Task, Task.Delay(owner.CloseHandshakeLimit, owner._time)).ConfigureAwait(false);
                if (answered == _received.Task) return;
            }
            catch (Exception e) when (IsConnectionFailure(e)) { }
            // The peer is gone or never answered the close: end the connection here.
            Abort();
            ReportClosed((int)code);
        }

        /// <summary>Gives up a handshake still in progress and reports the close with <paramref name="code"/>.</summary>
        public void CancelConnect(int code)
        {
            ReportClosed(code);
            Abort();
        }

        public void Abort()
        {
            _abort.Cancel();
            Socket.Abort();
            DropTcp();
        }

        /// <summary>
        /// Opens the handshake's TCP connection, and keeps hold of it. A handshake given up while its
        /// connection is still being made would otherwise leave that connection to the HTTP handler,
        /// which finishes making it and keeps it idle, so the server would see it open long after the
        /// close was reported.
        /// </summary>
        private async ValueTask<Stream> OpenTcpAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            bool dropped;
            lock (_tcpGate)
            {
                dropped = _tcpDropped;
                if (!dropped) _tcp = socket;
            }
            try
            {
                ObjectDisposedException.ThrowIf(dropped, socket);
                await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }

        /// <summary>Closes the TCP connection of a handshake that did not open, or of a socket being dropped, and the handler that made it.</summary>
        private void DropTcp()
        {
            lock (_tcpGate)
            {
                _tcpDropped = true;
                _tcp?.Dispose();
            }
            _handshakeInvoker?.Dispose();
        }

        private async Task ReceiveAsync()
        {
            var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
            var message = new ArrayBufferWriter<byte>();
            try
            {
                while (true)
                {
                    var received = await Socket.ReceiveAsync(chunk.AsMemory(), _abort.Token).ConfigureAwait(false);
                    if (received.MessageType == WebSocketMessageType.Close)
                    {
                        await AnswerCloseAsync().ConfigureAwait(false);
                        ReportClosed((int?)Socket.CloseStatus ?? WebSocketCloseCode.NoStatus);
                        return;
                    }
                    if (message.WrittenCount + received.Count > MaxMessageBytes)
                    {
                        EngineLog.Warning($"WebSocket message from {_peer} exceeds {MaxMessageBytes} bytes; closing with 1009.");
                        await CloseTooBigAsync().ConfigureAwait(false);
                        return;
                    }
                    message.Write(chunk.AsSpan(0, received.Count));
                    if (!received.EndOfMessage) continue;
                    // Binary frames carry nothing this transport's users read.
                    if (received.MessageType == WebSocketMessageType.Text)
                    {
                        // Nothing more is read while the main thread has a full backlog to run.
                        var size = message.WrittenCount;
                        await Backlog.TakeAsync(size, _abort.Token).ConfigureAwait(false);
                        owner.DeliverText(this, Encoding.UTF8.GetString(message.WrittenSpan), size);
                    }
                    message.Clear();
                }
            }
            catch (Exception e) when (IsConnectionFailure(e))
            {
                if (_abort.IsCancellationRequested) return;
                Fail(e.Message);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
                Socket.Dispose();
                _handshakeInvoker?.Dispose();
                _received.TrySetResult();
            }
        }

        private async Task AnswerCloseAsync()
        {
            if (Socket.State != System.Net.WebSockets.WebSocketState.CloseReceived) return;
            try
            {
                using var limit = CloseLimit();
                await Socket.CloseOutputAsync(Socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "", limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (IsConnectionFailure(e)) { }
        }

        private async Task CloseTooBigAsync()
        {
            try
            {
                using var limit = CloseLimit();
                await Socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "Message too big", limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (IsConnectionFailure(e))
            {
                Socket.Abort();
            }
            ReportClosed(WebSocketCloseCode.MessageTooBig);
        }

        /// <summary>The limit of one closing handshake, on the engine's clock like the connect's.</summary>
        private CancellationTokenSource CloseLimit() => new(owner.CloseHandshakeLimit, owner._time);

        /// <summary>
        /// Reports the failure and then the close with 1006, unless a close was reported first. The close
        /// is claimed before the error is queued, so a close reported at the same moment from another
        /// thread (a close given up while connecting, a close the peer never answered) cannot slip in
        /// between and leave an error raised after its connection's close.
        /// </summary>
        private void Fail(string description)
        {
            if (!ClaimClose()) return;
            owner.Deliver(this, t => t.Error?.Invoke(description));
            DeliverClosed(WebSocketCloseCode.Abnormal);
        }

        private void ReportClosed(int code)
        {
            if (ClaimClose()) DeliverClosed(code);
        }

        /// <summary>True for the one caller that may report this connection's close.</summary>
        private bool ClaimClose() => Interlocked.Exchange(ref _closeReported, 1) == 0;

        private void DeliverClosed(int code) =>
            owner.Deliver(this, t =>
            {
                t.State = WebSocketState.Closed;
                t.Closed?.Invoke(code);
            });
    }
}
