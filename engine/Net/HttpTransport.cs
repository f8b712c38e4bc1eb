using Pellory.Engine.Device;
using Pellory.Engine.Loop;

namespace Pellory.Engine.Net;

/// <summary>
/// Makes HTTP requests over the one HTTP client that the whole process shares (one pool of
/// connections). Requests report their completion on the engine's main thread.
/// </summary>
public sealed class HttpTransport
{
    /// <summary>The default of <see cref="MaxResponseBytes"/>: 4 MiB, far above any reply the services send.</summary>
    public const int DefaultMaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>How many redirects one request follows at most.</summary>
    public const int MaxRedirects = 5;

    // Redirects are followed by HttpRequest itself, which follows only those that stay on the
    // request's own host, so that no header or body reaches a host it was not meant for.
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        AllowAutoRedirect = false,
    }));

    private readonly MainThreadContext _mainThread;
    private readonly DeviceInfo _device;
    private int _maxResponseBytes = DefaultMaxResponseBytes;

    internal HttpTransport(MainThreadContext mainThread, DeviceInfo device)
    {
        _mainThread = mainThread;
        _device = device;
    }

    /// <summary>How the network can be reached now (see <see cref="DeviceInfo.NetworkReachability"/>).</summary>
    public NetworkReachability Reachability => _device.NetworkReachability;

    /// <summary>
    /// The largest response body a request takes, counted after decompression. A longer body ends the
    /// request as <see cref="HttpResult.DataProcessingError"/> without its data. Applies to requests created afterwards.
    /// </summary>
    public int MaxResponseBytes
    {
        get => _maxResponseBytes;
        set => _maxResponseBytes = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive.");
    }

    /// <summary>A request not yet sent. Throws <see cref="ArgumentException"/> for a URL that is not an absolute http or https URL.</summary>
    public HttpRequest Create(string method, string url) => new(SharedClient.Value, _mainThread, method, url, _maxResponseBytes);

    /// <summary>A POST not yet sent, with the UTF-8 bytes of <paramref name="body"/> as its body.</summary>
    public HttpRequest Post(string url, string body)
    {
        var request = Create("POST", url);
        request.SetBody(body);
        return request;
    }

    /// <summary>A GET not yet sent, e.g. for a file.</summary>
    public HttpRequest Get(string url) => Create("GET", url);
}
