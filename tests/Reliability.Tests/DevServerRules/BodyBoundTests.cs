/*
 * Posts bodies around and far past the size limit to a running server and inspects both the
 * answers and the records it keeps. The theory tries each endpoint at the limit and one byte over,
 * with and without a declared length. The second test overfills the request, analytics and chat
 * records, then checks that the oldest were dropped and that the sizes stay within bounds. The
 * last one sends an oversized request through the real guild client to see how the refusal reaches
 * a caller. PostAsync does the raw posting, and Text supplies the size measure for the record
 * sums.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pellory.DevServices;
using Pellory.Reliability.Tests.Support;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// What the devserver reads and keeps is bounded in bytes: a request body past 1 MiB is answered 413 and not kept, and
/// the records it keeps for tests hold at most 16 MiB of text of each kind, however many there are.
/// </summary>
public sealed class BodyBoundTests
{
    private const int Bound = 1024 * 1024;
    /// <summary>
    /// Counted at two bytes per UTF-16 unit, so the text of eight bodies of 1,048,576 characters
    /// would fill it alone, before paths and headers.
    /// </summary>
    private const long RecordBytes = 16 * 1024 * 1024;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Each body is a JSON object padded with blanks in front to the bound, or one byte past it.
    [Theory]
    [InlineData(Endpoint.Auth, "/auth", """{"token":"svc-rules-Hq27","extra_param":{"uid":7}}""", 0, false, 200)]
    [InlineData(Endpoint.Auth, "/auth", """{"token":"svc-rules-Hq27","extra_param":{"uid":7}}""", 1, false, 413)]
    [InlineData(Endpoint.Auth, "/auth", """{"token":"svc-rules-Hq27","extra_param":{"uid":7}}""", 1, true, 413)]
    [InlineData(Endpoint.GuildList, "/guild/guildList", """{"uid":7}""", 0, true, 200)]
    [InlineData(Endpoint.GuildList, "/guild/guildList", """{"uid":7}""", 1, false, 413)]
    [InlineData(Endpoint.Push, "/push/guildNotice", """{"channel_id":"9","message_type":1}""", 0, false, 200)]
    [InlineData(Endpoint.Push, "/push/guildNotice", """{"channel_id":"9","message_type":1}""", 1, true, 413)]
    [InlineData(Endpoint.AnalyticsEvents, "/analytics/index.php", """{"event_name":"e"}""", 0, false, 200)]
    [InlineData(Endpoint.AnalyticsEvents, "/analytics/index.php", """{"event_name":"e"}""", 1, false, 413)]
    public async Task ABodyPastOneMebibyteIsAnswered413AndNotKept(Endpoint endpoint, string path, string json, int pastBound, bool chunked, int status)
    {
        // Channel 9 is opened for the push rows, which address it, and the peer signs in as 7, the
        // uid used in the other bodies.
        await using var server = await Peer.StartServerAsync(new DevServerOptions { OpenChannels = ["9"] });
        using var peer = await Peer.SignInAsync(server, 7);
        // Leading blanks are legal JSON, so only the size changes. For the 9-byte guild list body
        // at the bound, 1,048,567 blanks are added to reach 1,048,576 bytes.
        var body = new string(' ', Bound + pastBound - Encoding.UTF8.GetByteCount(json)) + json;

        var (answered, reply) = await PostAsync(server.BaseUrl + path, body, peer.Jwt, chunked);

        Assert.Equal(status, answered);
        // The newest record belongs to the post just made. A refused request is still recorded,
        // but with an empty body.
        var kept = server.Received(endpoint)[^1];
        if (status != 413)
        {
            Assert.Equal(body, kept.Body);
            return;
        }
        using var document = JsonDocument.Parse(reply);
        Assert.Equal((413, "the request body is longer than 1048576 bytes"),
            (document.RootElement.GetProperty("code").GetInt32(), document.RootElement.GetProperty("error").GetString()));
        Assert.Equal("", kept.Body);
    }

    [Fact]
    public async Task TheRecordsKeptForTestsHoldTheNewestWithinTheirBytesWhateverTheirCount()
    {
        await using var server = await Peer.StartServerAsync(new DevServerOptions { OpenChannels = ["9"] });
        using var peer = await Peer.SignInAsync(server, 7);
        // As a player who posts big bodies to sign-in: each answered without a token, 12 of a mebibyte and 2 of 24 MB.
        for (var i = 0; i < 12; i++) Assert.Equal(400, (await PostAsync(server.AuthBaseUrl + "/auth", Unreadable(i), null, chunked: false)).Status);
        // These are refused for size, unlike the twelve before them, which are exactly at the
        // bound and fail only as JSON.
        for (var i = 0; i < 2; i++) Assert.Equal(413, (await PostAsync(server.AuthBaseUrl + "/auth", new string(' ', 24_000_000), null, chunked: false)).Status);
        var requests = server.Received(Endpoint.Auth);
        // Of 14 posts at least one numbered body must have gone, and the three newest must remain
        // for the next check.
        Assert.InRange(requests.Count, 3, 11);
        // The last numbered body followed by the two refused ones, which proves that old records
        // make way for new ones.
        Assert.Equal([Unreadable(11), "", ""], requests.TakeLast(3).Select(r => r.Body));
        Assert.InRange(requests.Sum(r => Text(r.Path) + Text(r.Body) + r.Headers.Sum(h => Text(h.Key) + Text(h.Value))), 1, RecordBytes);

        // 20 analytics posts of a mebibyte, 100 events each, and 300 chat frames of 60 KB.
        var events = "[" + string.Join(",", Enumerable.Repeat($$"""{"event_name":"{{new string('e', (Bound / 100) - 20)}}"}""", 100)) + "]";
        // Each event is 10,482 characters, so with commas and brackets the post is 1,048,301
        // bytes, just inside the bound and therefore accepted.
        for (var i = 0; i < 20; i++) Assert.Equal(200, (await PostAsync(server.AnalyticsHost + "/index.php", events, null, chunked: false)).Status);
        using (var chat = await peer.OpenChatAsync("9"))
        {
            for (var i = 0; i < 300; i++)
            {
                // Each frame counts for more than 120,000 bytes, so fewer than 140 fit and the 300
                // sent must push some out.
                await chat.SendAsync($$"""{"action":"enter","pad":"{{new string('f', 60_000)}}"}""");
                // Taking the reply before the next send keeps the exchange in step and stops
                // replies from piling up unread.
                await chat.ReceiveTextAsync();
            }
        }

        // Each upper limit is one below what was sent (20 posts, 2000 events, 300 frames), so
        // something of each kind must have been dropped; the lower limit rejects a store that
        // keeps nothing.
        Assert.InRange(server.Analytics.Posts.Count, 1, 19);
        Assert.InRange(server.Analytics.Posts.Sum(Text), 1, RecordBytes);
        Assert.InRange(server.Analytics.Events.Count, 1, 1999);
        Assert.InRange(server.Analytics.Events.Sum(e => Text(e.GetRawText())), 1, RecordBytes);
        Assert.InRange(server.Chat.Frames.Count, 1, 299);
        Assert.InRange(server.Chat.Frames.Sum(f => Text(f.Channel) + Text(f.Text)), 1, RecordBytes);
    }

    /// <summary>A body of a mebibyte that no JSON reader takes, numbered.</summary>
    private static string Unreadable(int number) => number.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + new string('{', Bound - 2);

    [Fact]
    public async Task AClientWhoseRequestIsPastTheBoundGetsThe413AsItsCodeAndNothingIsCreated()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(1101);

        // The text of c characters alone fills the bound, so the other fields push the request
        // past it.
        var (created, code) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(1101, 1, "여우굴", new string('c', Bound), 0, 0)));

        // The status arrives as a number cast to the enum, both in the returned code and in the
        // record, which must not be null here.
        Assert.Equal((VantorGuild.EnumErrorCode)413, code);
        Assert.Equal((VantorGuild.EnumErrorCode)413, created!.code);
        Assert.Empty(rig.Server.Guild.Guilds);
    }

    /// <summary>What a text takes in memory, as the server counts its records.</summary>
    private static long Text(string text) => 2L * text.Length;

    private static async Task<(int Status, string Body)> PostAsync(string url, string body, string? jwt, bool chunked)
    {
        using var http = new HttpClient { Timeout = Patience };
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // A null token sends no authorization header, as the sign-in and analytics posts need.
        if (jwt is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", jwt);
        // When chunked, the request carries no Content-Length, so the server can learn the size
        // only by reading the body.
        request.Headers.TransferEncodingChunked = chunked;
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
