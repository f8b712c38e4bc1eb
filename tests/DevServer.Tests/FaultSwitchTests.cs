using System.Net.WebSockets;
using System.Text.Json;

namespace Pellory.DevServices.Tests;

public class FaultSwitchTests : ServerTest
{
    public static TheoryData<Endpoint> HttpEndpoints => [.. Enum.GetValues<Endpoint>().Where(e => e != Endpoint.Chat)];

    private string UrlOf(Endpoint endpoint) => Server.BaseUrl + endpoint switch
    {
        Endpoint.Auth => "/auth",
        Endpoint.AnalyticsEvents => "/analytics/index.php",
        Endpoint.AnalyticsSpec => "/analytics/spec.php",
        Endpoint.Push => "/push/guildNotice",
        _ => "/guild/" + char.ToLowerInvariant(endpoint.ToString()[0]) + endpoint.ToString()[1..],
    };

    // A chat channel that needs no guild, for the handshake's faults.
    protected override DevServerOptions Options => base.Options with { OpenChannels = ["1"] };

    private const string Body = "{\"token\":\"" + ServiceToken + "\",\"extra_param\":{\"uid\":1},\"event_name\":\"e\",\"uid\":1,\"guild_id\":1,\"channel_id\":\"1\"}";

    [Theory]
    [MemberData(nameof(HttpEndpoints))]
    public async Task FailNextAnswersTheStatusThatManyTimesThenServesNormally(Endpoint endpoint)
    {
        var normal = await PostAsync(UrlOf(endpoint), Body);

        Server.Faults(endpoint).FailNext(2, 503, "{\"error\":\"down\"}");
        var failed = new[] { await PostAsync(UrlOf(endpoint), Body), await PostAsync(UrlOf(endpoint), Body) };
        var after = await PostAsync(UrlOf(endpoint), Body);

        Assert.NotEqual(503, normal.Status);
        Assert.All(failed, f => Assert.Equal((503, "{\"error\":\"down\"}"), f));
        Assert.Equal(normal.Status, after.Status);
        Assert.Equal(4, Server.Received(endpoint).Count);
    }

    [Theory]
    [MemberData(nameof(HttpEndpoints))]
    public async Task AnswerStatusHoldsUntilCleared(Endpoint endpoint)
    {
        var normal = await PostAsync(UrlOf(endpoint), Body);

        Server.Faults(endpoint).AnswerStatus(500);
        var failed = new[] { await PostAsync(UrlOf(endpoint), Body), await PostAsync(UrlOf(endpoint), Body), await PostAsync(UrlOf(endpoint), Body) };
        Server.Faults(endpoint).Clear();

        Assert.All(failed, f => Assert.Equal((500, ""), f));
        Assert.Equal(normal.Status, (await PostAsync(UrlOf(endpoint), Body)).Status);
    }

    [Theory]
    [MemberData(nameof(HttpEndpoints))]
    public async Task MalformedJsonIsAnOkReplyNoReaderAccepts(Endpoint endpoint)
    {
        Server.Faults(endpoint).AnswerMalformedJson();

        var (status, body) = await PostAsync(UrlOf(endpoint), Body);

        Assert.Equal(200, status);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Fact]
    public async Task FaultsOfOneEndpointLeaveTheOthersAlone()
    {
        Server.Faults(Endpoint.AnalyticsEvents).AnswerStatus(500);

        Assert.Equal(200, (await PostAsync(UrlOf(Endpoint.AnalyticsSpec), "{}")).Status);
        Assert.Equal(200, (await PostAsync(UrlOf(Endpoint.Auth), Body)).Status);
    }

    [Fact]
    public async Task StalledRequestIsAnsweredNormallyAfterTheStall()
    {
        Server.Faults(Endpoint.AnalyticsSpec).StallFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(200, (await PostAsync(UrlOf(Endpoint.AnalyticsSpec), "{}")).Status);
    }

    [Fact]
    public async Task StallThenFailureGivesTheFailure()
    {
        Server.Faults(Endpoint.Auth).StallFor(TimeSpan.FromMilliseconds(50));
        Server.Faults(Endpoint.Auth).FailNext(1, 502);

        Assert.Equal(502, (await PostAsync(UrlOf(Endpoint.Auth), Body)).Status);
    }

    [Fact]
    public async Task FailFractionFailsAboutThatShareAndRepeatsWithTheSameSeed()
    {
        async Task<List<int>> StatusesAsync(int seed)
        {
            Server.Faults(Endpoint.AnalyticsSpec).FailFraction(0.5, seed, 503);
            List<int> statuses = [];
            for (var i = 0; i < 60; i++) statuses.Add((await PostAsync(UrlOf(Endpoint.AnalyticsSpec), "{}")).Status);
            return statuses;
        }

        var first = await StatusesAsync(seed: 11);
        var again = await StatusesAsync(seed: 11);
        Server.Faults(Endpoint.AnalyticsSpec).Clear();

        Assert.Equal(first, again);
        Assert.All(first, s => Assert.Contains(s, new[] { 200, 503 }));
        Assert.InRange(first.Count(s => s == 503), 15, 45);
        Assert.Equal(200, (await PostAsync(UrlOf(Endpoint.AnalyticsSpec), "{}")).Status);
    }

    [Fact]
    public async Task StallEndsWhenTheServerStops()
    {
        Server.Faults(Endpoint.Auth).StallFor(TimeSpan.FromHours(1));
        var stalled = PostAsync(UrlOf(Endpoint.Auth), Body);
        await WaitUntilAsync(() => Server.Received(Endpoint.Auth).Count == 1);

        Assert.False(stalled.IsCompleted);
        await Server.DisposeAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => stalled.WaitAsync(Patience));
    }

    [Fact]
    public async Task ChatHandshakeTakesTheHttpFaults()
    {
        var token = Server.Auth.IssueToken(1);
        Server.Faults(Endpoint.Chat).FailNext(1, 503);

        var refused = await Assert.ThrowsAsync<WebSocketException>(() => ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + token, "1"));
        await using var chat = await ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + token, "1");

        Assert.Contains("503", refused.Message);
        Assert.Equal(WebSocketState.Open, chat.Socket.State);
    }
}
