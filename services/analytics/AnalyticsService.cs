namespace Vantor.Analytics;

/// <summary>
/// Where the analytics service lives. The host is a deployment setting: the production host unless
/// the application (or a test) points it elsewhere, for instance at the local devserver.
/// </summary>
public static class AnalyticsService
{
    public const string ProductionHost = "https://analytics.vantor.example";

    private static string _host = ProductionHost;

    /// <summary>The service's base URL, without a trailing "/".</summary>
    public static string Host
    {
        get => _host;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _host = value.TrimEnd('/');
        }
    }

    public static string EventsUrl => _host + "/index.php";

    public static string SpecUrl => _host + "/spec.php";
}
