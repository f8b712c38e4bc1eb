using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Pellory.DevServices.Tests;

/// <summary>Each request the server refuses is one line of its refusal log: method, path, status and reason, never a token.</summary>
public class RefusalLogTests : ServerTest
{
    private readonly ConcurrentQueue<string> _lines = new();

    protected override DevServerOptions Options => base.Options with { RefusalLog = _lines.Enqueue };

    // "{jwt}" in a body stands for the caller's own token; "signed in" sends it as the bearer token.
    public static TheoryData<string, string, bool, string> Refusals => new()
    {
        { "/auth", """{"token":"guess","extra_param":{"uid":7}}""", false, "refused POST /auth 401: the service token is not the one this server was started with" },
        { "/auth", """{"token":"guess"}""", false, "refused POST /auth 400: \"extra_param\" is missing" },
        { "/guild/guildInfo", """{"guild_id":1}""", false, "refused POST /guild/guildInfo 401: " + "a bearer token from sign-in is expected: send \"Authorization: Bearer <jwt>\" with the jwt that /auth answered" },
        { "/guild/guildInfo", """{"guild_id":1}""", true, "refused POST /guild/guildInfo 200: code 9002, no such guild" },
        { "/guild/leaveGuild", """{"guild_id":1,"uid":7}""", true, "refused POST /guild/leaveGuild 200: code 9002, no such guild" },
        { "/guild/createGuild", $$"""{"uid":7,"name":"{{new string('n', 1001)}}"}""", true, "refused POST /guild/createGuild 400: \"name\" is longer than 1000 UTF-16 units" },
        { "/guild/guildList", """{"uid":"seven"}""", true, "refused POST /guild/guildList 400: \"uid\" is not an integer" },
        { "/push/guildNotice", """{"channel_id":"5"}""", true, "refused POST /push/guildNotice 403: user 7 is not a member of the guild of channel '5'" },
        // A reason that quotes what the caller sent shows neither the issued token nor the service token.
        { "/push/guildNotice", """{"channel_id":"{jwt}"}""", true, "refused POST /push/guildNotice 403: user 7 is not a member of the guild of channel '***'" },
        { "/push/guildNotice", $$"""{"channel_id":"x{{ServiceToken}}x"}""", true, "refused POST /push/guildNotice 403: user 7 is not a member of the guild of channel 'x***x'" },
        // A line break the caller put in a quoted field cannot start a line of its own.
        { "/push/guildNotice", """{"channel_id":"5\nrefused POST /auth 200: forged\r\u0000"}""", true, "refused POST /push/guildNotice 403: user 7 is not a member of the guild of channel '5 refused POST /auth 200: forged  '" },
        { "/analytics/index.php", $"[\"{new string('e', (1024 * 1024) - 3)}\"]", false, "refused POST /analytics/index.php 413: the request body is longer than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedRequestIsOneLineWithItsReason(string path, string body, bool signedIn, string line)
    {
        var jwt = Server.Auth.IssueToken(7);

        await PostAsync(Server.BaseUrl + path, body.Replace("{jwt}", jwt, StringComparison.Ordinal), signedIn ? jwt : null);

        Assert.Equal([line], _lines);
    }

    [Fact]
    public async Task ARequestServedAsAskedLogsNothing()
    {
        var jwt = await SignInAsync(7);
        await PostAsync(Server.GuildBaseUrl + "/guild/createGuild", """{"uid":7,"name":"g"}""", jwt);
        await PostAsync(Server.AnalyticsHost + "/index.php", new string(' ', 1024 * 1024 - 2) + "{}");
        await using (await ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + jwt, "1")) { }

        Assert.Empty(_lines);
    }

    [Fact]
    public async Task AFaultThatAnswersAnErrorIsARefusal()
    {
        Server.Faults(Endpoint.AnalyticsSpec).FailNext(1, 503);
        Server.Faults(Endpoint.AnalyticsEvents).FailNext(1, 200, "{}");

        await PostAsync(Server.AnalyticsHost + "/spec.php", "{}");
        await PostAsync(Server.AnalyticsHost + "/index.php", "{}");

        Assert.Equal(["refused POST /analytics/spec.php 503: the fault switch answers so"], _lines);
    }

    public static TheoryData<string?, string?, string> RefusedHandshakes => new()
    {
        { null, "1", "refused GET /chat/guild 401: " + "a bearer token from sign-in is expected: send \"Authorization: Bearer <jwt>\" with the jwt that /auth answered, with the headers \"channel\" and \"app_id\"" },
        { "Bearer {jwt}", "2", "refused GET /chat/guild 403: user 7 is not a member of the guild of channel '2'" },
        { "Bearer {jwt}", "{jwt}", "refused GET /chat/guild 403: user 7 is not a member of the guild of channel '***'" },
    };

    [Theory]
    [MemberData(nameof(RefusedHandshakes))]
    public async Task ARefusedHandshakeIsOneLineWithItsReason(string? authorization, string? channel, string line)
    {
        var jwt = Server.Auth.IssueToken(7);

        await Assert.ThrowsAsync<WebSocketException>(() =>
            ChatClient.ConnectAsync(Server.ChatGuildUrl, authorization?.Replace("{jwt}", jwt, StringComparison.Ordinal), channel?.Replace("{jwt}", jwt, StringComparison.Ordinal)));

        Assert.Equal([line], _lines);
    }

    [Fact]
    public async Task AGetThatIsNoHandshakeIsARefusal()
    {
        using var reply = await Http.GetAsync(Server.BaseUrl + "/chat/guild");

        Assert.Equal(400, (int)reply.StatusCode);
        Assert.Equal(["refused GET /chat/guild 400: not a WebSocket handshake"], _lines);
    }

    [Fact]
    public async Task ALongReasonIsCut()
    {
        var jwt = Server.Auth.IssueToken(7);

        await PostAsync(Server.PushBaseUrl + "/push/guildNotice", $$"""{"channel_id":"{{new string('c', 5000)}}"}""", jwt);

        var line = Assert.Single(_lines);
        Assert.StartsWith("refused POST /push/guildNotice 403: user 7 is not a member of the guild of channel 'ccc", line);
        Assert.EndsWith("c…", line);
        Assert.Equal("refused POST /push/guildNotice 403: ".Length + 300 + 1, line.Length);
    }
}
