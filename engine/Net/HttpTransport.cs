using Pellory.Engine.Device;
using Pellory.Engine.Loop;

namespace Pellory.Engine.Net;

/// <summary>
/// Makes HTTP requests over the one HTTP client that the whole process shares (one pool of
/// connections). Requests report their completion on the engine's main thread.
/// </summary>
public sealed class HttpTransport
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    }));

    private readonly MainThreadContext _mainThread;
    private readonly DeviceInfo _device;

    internal HttpTransport(MainThreadContext mainThread, DeviceInfo device)
    {
        _mainThread = mainThread;
        _device = device;
    }

    /// <summary>How the network can be reached now (see <see cref="DeviceInfo.NetworkReachability"/>).</summary>
    public NetworkReachability Reachability => _device.NetworkReachability;

    /// <summary>A request not yet sent. Throws <see cref="ArgumentException"/> for a URL that is not an absolute http or https URL.</summary>
    public HttpRequest Create(string method, string url) => new(SharedClient.Value, _mainThread, method, url);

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
