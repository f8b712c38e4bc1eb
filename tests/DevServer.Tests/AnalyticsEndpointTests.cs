using System.Text.Json;

namespace Pellory.DevServices.Tests;

public class AnalyticsEndpointTests : ServerTest
{
    private string EventsUrl => Server.AnalyticsHost + "/index.php";

    private string SpecUrl => Server.AnalyticsHost + "/spec.php";

    [Fact]
    public async Task EventsArriveInOrderFromSingleAndArrayPosts()
    {
        const string single = "{\"event_name\":\"session\",\"token\":null,\"event_params\":{\"at\":\"lobby\"}}";
        const string batch = "[{\"event_name\":\"a\"},{\"event_name\":\"b\"}]";

        var first = await PostAsync(EventsUrl, single);
        var second = await PostAsync(EventsUrl, batch);
        // One event from the first post and two from the second make the three awaited here.
        await Server.Analytics.WaitForEventsAsync(3, Patience);

        Assert.Equal((200, 200), (first.Status, second.Status));
        Assert.Equal(["session", "a", "b"], Server.Analytics.Events.Select(e => e.GetProperty("event_name").GetString()));
        Assert.Equal("lobby", Server.Analytics.Events[0].GetProperty("event_params").GetProperty("at").GetString());
        Assert.Equal([single, batch], Server.Analytics.Posts);
    }

    /// <summary>
    /// The last row starts with a valid event, yet nothing of it may be kept: a body is accepted
    /// whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("7")]
    [InlineData("\"event\"")]
    [InlineData("[{\"event_name\":\"a\"},3]")]
    public async Task BodyThatIsNeitherAnEventNorAnArrayOfEventsIsRefused(string body)
    {
        var (status, _) = await PostAsync(EventsUrl, body);

        Assert.Equal(400, status);
        Assert.Empty(Server.Analytics.Events);
        Assert.Empty(Server.Analytics.Posts);
        // The refused body is still in the general request log, so a test can see what a client
        // sent wrongly.
        Assert.Equal(body, Assert.Single(Server.Received(Endpoint.AnalyticsEvents)).Body);
    }

    /// <summary>
    /// Posts and Events count different things: an empty array adds one post and no events.
    /// </summary>
    [Fact]
    public async Task EmptyArrayIsAPostWithoutEvents()
    {
        var (status, _) = await PostAsync(EventsUrl, "[]");

        Assert.Equal(200, status);
        Assert.Equal(["[]"], Server.Analytics.Posts);
        Assert.Empty(Server.Analytics.Events);
    }

    [Fact]
    public async Task SpecAnswersTheClientDefaultsUntilSet()
    {
        var (status, body) = await PostAsync(SpecUrl, "{\"token\":null}");

        Assert.Equal(200, status);
        Assert.Equal("{\"delay\":1,\"buffer\":10,\"try\":2,\"enabled\":1}", body);
        Assert.Equal(["{\"token\":null}"], Server.Analytics.SpecRequests);
    }

    /// <summary>
    /// Columns are delay, buffer, tries, enabled and the expected reply. A null drops its key, so
    /// four nulls give "{}" and not the defaults.
    /// </summary>
    public static TheoryData<double?, int?, int?, int?, string> SpecValues => new()
    {
        { 5.5, 3, 1, 0, "{\"delay\":5.5,\"buffer\":3,\"try\":1,\"enabled\":0}" },
        { null, 1, null, null, "{\"buffer\":1}" },
        { null, null, null, null, "{}" },
    };

    [Theory]
    [MemberData(nameof(SpecValues))]
    public async Task SpecReplyLeavesOutTheKeysNotGiven(double? delay, int? buffer, int? tries, int? enabled, string expected)
    {
        Server.Analytics.SetSpec(delay, buffer, tries, enabled);

        Assert.Equal(expected, (await PostAsync(SpecUrl, "{\"token\":\"t\"}")).Body);
    }

    [Fact]
    public async Task SpecReplyCanBeAnyText()
    {
        // The text goes out unchecked, which lets a test serve a spec with a wrong type, here a
        // word where a number belongs.
        Server.Analytics.SpecReply = "{\"delay\":5,\"buffer\":\"ten\"}";

        Assert.Equal("{\"delay\":5,\"buffer\":\"ten\"}", (await PostAsync(SpecUrl, "{\"token\":\"t\"}")).Body);
    }

    [Fact]
    public async Task WaitingForEventsThatNeverComeTimesOut()
    {
        await PostAsync(EventsUrl, "{\"event_name\":\"a\"}");

        // Two events are awaited but one was sent, so the short 50 ms limit must run out. The
        // event that did arrive stays recorded.
        await Assert.ThrowsAsync<TimeoutException>(() => Server.Analytics.WaitForEventsAsync(2, TimeSpan.FromMilliseconds(50)));
        Assert.Equal("a", Assert.Single(Server.Analytics.Events).GetProperty("event_name").GetString());
    }

    [Fact]
    public async Task WaitForPostsReturnsOncePostsArrive()
    {
        // The wait starts before anything is posted, so it has to be woken by later arrivals and
        // not just look at the present count.
        var waiting = Server.Analytics.WaitForPostsAsync(2, Patience);
        await PostAsync(EventsUrl, "{\"event_name\":\"a\"}");
        await PostAsync(EventsUrl, "[{\"event_name\":\"b\"}]");

        await waiting;
        Assert.Equal(2, Server.Analytics.Posts.Count);
        // The second post keeps its array form as sent, though it holds a single event.
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(Server.Analytics.Posts[1]).RootElement.ValueKind);
    }
}
