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
    private int _disposed;

    private DevServer(WebApplication app, DevServerOptions options)
    {
        _app = app;
        _received = new BoundedRecords<ReceivedRequest>(options.MaxReceivedRecords);
        Auth.ServiceToken = options.ServiceToken;
        Analytics = new AnalyticsState(options);
        Chat = new ChatState(options);
        Guild = new GuildState(Auth);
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
    /// The requests of one endpoint as they arrived, faulted or not, oldest first, among the latest
    /// <see cref="DevServerOptions.MaxReceivedRecords"/> requests of all endpoints.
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
            await WriteAsync(context, reply.Status, reply.Body).ConfigureAwait(false);
        });

    /// <summary>
    /// Logs the request and applies the endpoint's faults. Gives the request when it is to be served
    /// normally; none when a fault has answered it or the stall ended because the server or client left.
    /// </summary>
    internal async Task<ReceivedRequest?> AdmitAsync(HttpContext context, Endpoint endpoint)
    {
        string body;
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
        {
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new ReceivedRequest(endpoint, context.Request.Path.Value ?? "", body, headers);
        _received.Add(request);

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

    private static async Task WriteAsync(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body, Encoding.UTF8, context.RequestAborted).ConfigureAwait(false);
    }
}
