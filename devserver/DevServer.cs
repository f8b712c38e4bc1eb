using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Pellory.DevServices.Analytics;
using Pellory.DevServices.Auth;
using Pellory.DevServices.Chat;
using Pellory.DevServices.Guild;

namespace Pellory.DevServices;

/// <summary>
/// The loopback back-end: authentication, analytics (events and settings), guild, push and guild chat on
/// one Kestrel listener bound to 127.0.0.1, with all state in memory. Tests and the desktop host start it
/// in-process with <see cref="StartAsync"/> and stop it with <see cref="DisposeAsync"/>.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    public const int DefaultPort = 5080;

    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Dictionary<Endpoint, FaultSwitch> _faults = Enum.GetValues<Endpoint>().ToDictionary(e => e, _ => new FaultSwitch());
    private readonly BoundedRecords<ReceivedRequest> _received;
    private readonly int _maxRequestBodyBytes;
    private readonly Action<string>? _refusalLog;
    private int _disposed;

    private DevServer(WebApplication app, DevServerOptions options)
    {
        _app = app;
        _received = new BoundedRecords<ReceivedRequest>(options.MaxReceivedRecords, options.MaxReceivedRecordBytes, r => r.Bytes());
        _maxRequestBodyBytes = options.MaxRequestBodyBytes;
        _refusalLog = options.RefusalLog;
        Auth.ServiceToken = options.ServiceToken;
        Analytics = new AnalyticsState(options);
        Chat = new ChatState(options);
        Guild = new GuildState(Auth);
        // Membership holds for the life of a connection: whoever leaves a guild or is banned from it stops hearing its channel.
        Guild.MemberRemoved += (uid, channel, reason) => Chat.CloseMember(uid, channel, reason);
    }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The authentication base URL; the client joins it with "auth".</summary>
    public string AuthBaseUrl => BaseUrl;

    /// <summary>The analytics host; the client appends "/index.php" and "/spec.php".</summary>
    public string AnalyticsHost => BaseUrl + AnalyticsEndpoints.BasePath;

    /// <summary>The guild service base URL; the client joins it with "guild/guildList" and the rest.</summary>
    public string GuildBaseUrl => BaseUrl;

    /// <summary>The push base URL, handed out as "guild_push_url"; the client joins it with "/push/guildNotice".</summary>
    public string PushBaseUrl => BaseUrl;

    /// <summary>The guild chat WebSocket URL, handed out as "chat_guild_wss_url".</summary>
    public string ChatGuildUrl => $"ws://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}{ChatEndpoints.Path}";

    public AuthState Auth { get; } = new();

    public AnalyticsState Analytics { get; }

    public GuildState Guild { get; }

    public ChatState Chat { get; }

    /// <summary>Starts the server on 127.0.0.1 with the default options; port 0 takes a free port, which <see cref="Port"/> then gives.</summary>
    public static Task<DevServer> StartAsync(int port = 0, CancellationToken cancellationToken = default) =>
        StartAsync(new DevServerOptions { Port = port }, cancellationToken);

    /// <summary>Starts the server on 127.0.0.1 as <paramref name="options"/> say; a port that is taken fails with an <see cref="IOException"/>.</summary>
    public static async Task<DevServer> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        app.UseWebSockets();

        var server = new DevServer(app, options);
        AuthEndpoints.Map(server, app);
        AnalyticsEndpoints.Map(server, app);
        GuildEndpoints.Map(server, app);
        ChatEndpoints.Map(server, app);
        PushEndpoints.Map(server, app);

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>The fault switch of one endpoint.</summary>
    public FaultSwitch Faults(Endpoint endpoint) => _faults[endpoint];

    /// <summary>
    /// The requests of one endpoint as they arrived, faulted or not, oldest first, among the latest requests of all
    /// endpoints within <see cref="DevServerOptions.MaxReceivedRecords"/> and <see cref="DevServerOptions.MaxReceivedRecordBytes"/>.
    /// A body longer than <see cref="DevServerOptions.MaxRequestBodyBytes"/> is not read and is kept as the empty text.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received(Endpoint endpoint) => _received.Where(r => r.Endpoint == endpoint);

    /// <summary>Ends stalls and chat connections, then stops the listener.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _stopping.CancelAsync().ConfigureAwait(false);
        using (var timeout = new CancellationTokenSource(StopTimeout))
        {
            await _app.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        await _app.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }

    /// <summary>Cancelled when the server begins to stop.</summary>
    internal CancellationToken Stopping => _stopping.Token;

    /// <summary>True while <paramref name="uid"/> may hear and speak in <paramref name="channel"/>: an open channel, or its guild's member.</summary>
    internal bool MayUseChannel(long uid, string channel) => Chat.IsOpenChannel(channel) || Guild.IsMemberOfChannel(uid, channel);

    /// <summary>
    /// Tells the refusal log one line: "refused", the method, the path, the status and the reason. Any token this server
    /// issued and the service token are masked, a long reason is cut, and a control character in it becomes a space,
    /// since a reason may quote a header or a field a peer chose, and a line break there would forge a line of its own.
    /// </summary>
    internal void LogRefusal(HttpContext context, int status, string reason)
    {
        if (_refusalLog is not { } log) return;
        const int longestReason = 300;
        reason = Auth.Redact(reason);
        if (reason.Length > longestReason) reason = reason[..longestReason] + "…";
        reason = string.Create(reason.Length, reason, static (line, text) =>
        {
            for (var i = 0; i < text.Length; i++) line[i] = char.IsControl(text[i]) ? ' ' : text[i];
        });
        log($"refused {context.Request.Method} {context.Request.Path} {status.ToString(CultureInfo.InvariantCulture)}: {reason}");
    }

    internal void MapPost(IEndpointRouteBuilder routes, string path, Endpoint endpoint, Func<ReceivedRequest, Reply> handler) =>
        MapPost(routes, path, endpoint, request => Task.FromResult(handler(request)));

    internal void MapPost(IEndpointRouteBuilder routes, string path, Endpoint endpoint, Func<ReceivedRequest, Task<Reply>> handler) =>
        routes.MapPost(path, async context =>
        {
            if (await AdmitAsync(context, endpoint).ConfigureAwait(false) is not { } request) return;
            Reply reply;
            try
            {
                reply = await handler(request).ConfigureAwait(false);
            }
            catch (BadRequestException e)
            {
                reply = Reply.BadRequest(e.Message);
            }
            if (reply.Refusal is { } why) LogRefusal(context, reply.Status, why);
            await WriteAsync(context, reply.Status, reply.Body).ConfigureAwait(false);
        });

    /// <summary>
    /// Logs the request and applies the endpoint's faults. Gives the request when it is to be served
    /// normally; none when a fault has answered it or the stall ended because the server or client left.
    /// </summary>
    internal async Task<ReceivedRequest?> AdmitAsync(HttpContext context, Endpoint endpoint)
    {
        var body = await ReadBodyAsync(context).ConfigureAwait(false);
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new ReceivedRequest(endpoint, context.Request.Path.Value ?? "", body ?? "", headers);
        _received.Add(request);
        if (body is null)
        {
            var tooLarge = Reply.TooLarge(_maxRequestBodyBytes);
            LogRefusal(context, tooLarge.Status, tooLarge.Refusal!);
            await WriteAsync(context, tooLarge.Status, tooLarge.Body).ConfigureAwait(false);
            return null;
        }

        var fault = _faults[endpoint].Next();
        if (fault.Stall > TimeSpan.Zero)
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(Stopping, context.RequestAborted);
            try
            {
                await Task.Delay(fault.Stall, ended.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return null;
            }
        }
        if (fault.Status is { } status)
        {
            if (status >= StatusCodes.Status400BadRequest) LogRefusal(context, status, "the fault switch answers so");
            await WriteAsync(context, status, fault.Body).ConfigureAwait(false);
            return null;
        }
        if (fault.Malformed)
        {
            await WriteAsync(context, StatusCodes.Status200OK, FaultDecision.MalformedBody).ConfigureAwait(false);
            return null;
        }
        return request;
    }

    /// <summary>
    /// The body as UTF-8 text, or none when it is longer than <see cref="DevServerOptions.MaxRequestBodyBytes"/>. The rest of
    /// a longer body is read and dropped, in constant memory, so that its sender gets the 413 instead of a broken connection;
    /// past Kestrel's own bound (30 MB) Kestrel ends the read.
    /// </summary>
    private async Task<string?> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength == 0) return "";
        var limit = _maxRequestBodyBytes;
        var kept = new ArrayBufferWriter<byte>();
        var chunk = new byte[16 * 1024];
        var tooLong = false;
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (tooLong) continue;
                if (kept.WrittenCount + read > limit) tooLong = true;
                else kept.Write(chunk.AsSpan(0, read));
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            tooLong = true;
        }
        if (tooLong) return null;
        // As a text reader would, a byte order mark in front is not part of the text.
        var text = kept.WrittenSpan;
        return Encoding.UTF8.GetString(text.StartsWith(Encoding.UTF8.Preamble) ? text[Encoding.UTF8.Preamble.Length..] : text);
    }

    private static async Task WriteAsync(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body, Encoding.UTF8, context.RequestAborted).ConfigureAwait(false);
    }
}
