namespace Vantor.Analytics.Tests;

[Collection(AnalyticsCollection.Name)]
public class AnalyticsServiceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/analytics/", "http://127.0.0.1:5080/analytics/index.php", "http://127.0.0.1:5080/analytics/spec.php")]
    [InlineData("https://analytics.vantor.example", "https://analytics.vantor.example/index.php", "https://analytics.vantor.example/spec.php")]
    public void TheEndpointsAreTheTwoPathsOnTheHost(string host, string events, string spec)
    {
        var previous = AnalyticsService.Host;
        try
        {
            AnalyticsService.Host = host;
            Assert.Equal((events, spec), (AnalyticsService.EventsUrl, AnalyticsService.SpecUrl));
        }
        finally
        {
            AnalyticsService.Host = previous;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("analytics.vantor.example")]
    [InlineData("ftp://analytics.vantor.example")]
    public void AHostThatIsNotAnHttpUrlIsRefused(string host)
    {
        var previous = AnalyticsService.Host;
        Assert.Throws<ArgumentException>(() => AnalyticsService.Host = host);
        Assert.Equal(previous, AnalyticsService.Host);
    }
}
