namespace Vantor.Analytics;

/// <summary>
/// Where the analytics service lives. The host is a deployment setting: the production host unless
/// the application (or a test) points it elsewhere, for instance at the local devserver.
/// </summary>
public static class AnalyticsService
{
    public const string ProductionHost = "https://analytics.vantor.example";

    private static string _host = ProductionHost;

    /// <summary>The service's base URL (absolute http or https), kept without a trailing "/".</summary>
    public static string Host
    {
        get => _host;
        set
        {
            // Checked here, so a bad setting fails where it is made and not in a post at quit.
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw new ArgumentException($"The analytics host '{value}' is not an absolute http or https URL.", nameof(value));
            _host = value.TrimEnd('/');
        }
    }

    public static string EventsUrl => _host + "/index.php";

    public static string SpecUrl => _host + "/spec.php";
}
