using System.Text.Json;
using Pellory.DevServices.Guild;

namespace Pellory.DevServices.Tests;

public class GuildEndpointTests : ServerTest
{
    private readonly Dictionary<long, string> _tokens = [];

    public static TheoryData<string> Paths =>
    [
        "guildList", "guildInfo", "createGuild", "modifyGuild", "searchGuild", "joinGuild", "leaveGuild",
        "banGuildUser", "acceptJoinUser", "rejectJoinUser", "setUserCoLeader", "setUserNormal",
    ];

    [Fact]
    public async Task GuildLifeFromCreationToLeaving()
    {
        var created = await GuildAsync(1, "createGuild", "{\"uid\":1,\"logo\":3,\"name\":\"Red Fox\",\"comment\":\"hi\",\"type\":0,\"minimum_level\":5}");
        Assert.Equal(200, Code(created));
        var guildId = created.GetProperty("data").GetProperty("guild_id").GetInt32();

        var listed = Assert.Single((await GuildAsync(2, "guildList", "{\"uid\":2}")).GetProperty("data").EnumerateArray());
        Assert.Equal(["guild_id", "name", "logo", "type", "minimum_level", "user_count", "guild_score", "comment", "join_status"],
            listed.EnumerateObject().Select(p => p.Name));
        Assert.Equal((guildId, "Red Fox", 3, 1, 0), (listed.GetProperty("guild_id").GetInt32(), listed.GetProperty("name").GetString(),
            listed.GetProperty("logo").GetInt32(), listed.GetProperty("user_count").GetInt32(), listed.GetProperty("join_status").GetInt32()));
        Assert.Single((await GuildAsync(2, "searchGuild", "{\"search_name\":\"fox\",\"uid\":2}")).GetProperty("data").EnumerateArray());
        Assert.Empty((await GuildAsync(2, "searchGuild", "{\"search_name\":\"wolf\",\"uid\":2}")).GetProperty("data").EnumerateArray());

        var modified = await GuildAsync(1, "modifyGuild", $"{{\"guild_id\":{guildId},\"uid\":1,\"logo\":4,\"comment\":\"welcome\",\"type\":0,\"minimum_level\":9}}");
        Assert.Equal(("welcome", 4, 9), (modified.GetProperty("data").GetProperty("comment").GetString(),
            modified.GetProperty("data").GetProperty("logo").GetInt32(), modified.GetProperty("data").GetProperty("minimum_level").GetInt32()));

        var joined = await GuildAsync(2, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":2}}");
        Assert.Equal(200, Code(joined));
        AssertNotice(joined, guildId, actor: 2, subject: 2, messageType: 52);

        Assert.Equal(200, Code(await GuildAsync(1, "setUserCoLeader", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":2}}")));
        Assert.Equal(GuildRole.CoLeader, Server.Guild.Find(guildId)!.Members[1].Role);
        Assert.Equal(200, Code(await GuildAsync(1, "setUserNormal", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":2}}")));
        Assert.Equal(GuildRole.Normal, Server.Guild.Find(guildId)!.Members[1].Role);

        var info = (await GuildAsync(3, "guildInfo", $"{{\"guild_id\":{guildId}}}")).GetProperty("data");
        Assert.Equal(("welcome", 2), (info.GetProperty("info").GetProperty("comment").GetString(), info.GetProperty("info").GetProperty("user_count").GetInt32()));
        Assert.Equal([(1, 1, "user1"), (2, 3, "user2")], info.GetProperty("member_list").EnumerateArray()
            .Select(m => (m.GetProperty("uid").GetInt32(), m.GetProperty("gid").GetInt32(), m.GetProperty("nickname").GetString())));

        var banned = await GuildAsync(1, "banGuildUser", $"{{\"guild_id\":{guildId},\"uid\":2}}");
        AssertNotice(banned, guildId, actor: 1, subject: 2, messageType: 54);
        Assert.Equal(9013, Code(await GuildAsync(2, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":2}}")));

        var left = await GuildAsync(1, "leaveGuild", $"{{\"guild_id\":{guildId},\"uid\":1}}");
        AssertNotice(left, guildId, actor: 1, subject: 1, messageType: 53);
        Assert.Null(Server.Guild.Find(guildId));
    }

    [Fact]
    public async Task JoinRequestsWaitForALeadersDecision()
    {
        var guildId = await CreateAsync(leader: 1, type: 1);

        AssertNotice(await GuildAsync(2, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":2}}"), guildId, 2, 2, messageType: 51);
        Assert.Equal(9012, Code(await GuildAsync(2, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":2}}")));
        await GuildAsync(3, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":3}}");
        Assert.Equal([2, 3], Server.Guild.Find(guildId)!.JoinRequests);
        var listed = (await GuildAsync(2, "guildList", "{\"uid\":2}")).GetProperty("data")[0];
        Assert.Equal(1, listed.GetProperty("join_status").GetInt32());

        AssertNotice(await GuildAsync(1, "acceptJoinUser", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":2}}"), guildId, 1, 2, messageType: 52);
        AssertNotice(await GuildAsync(1, "rejectJoinUser", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":3}}"), guildId, 1, 3, messageType: 50);
        Assert.Equal(9001, Code(await GuildAsync(1, "acceptJoinUser", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":3}}")));

        var guild = Server.Guild.Find(guildId)!;
        Assert.Equal([new GuildMember(1, GuildRole.Leader), new GuildMember(2, GuildRole.Normal)], guild.Members);
        Assert.Empty(guild.JoinRequests);
    }

    [Fact]
    public async Task LeavingLeaderHandsTheGuildToTheFirstCoLeader()
    {
        var guildId = await CreateAsync(leader: 1, type: 0);
        await GuildAsync(2, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":2}}");
        await GuildAsync(3, "joinGuild", $"{{\"guild_id\":{guildId},\"uid\":3}}");
        await GuildAsync(1, "setUserCoLeader", $"{{\"guild_id\":{guildId},\"uid\":1,\"target_uid\":3}}");

        await GuildAsync(1, "leaveGuild", $"{{\"guild_id\":{guildId},\"uid\":1}}");

        Assert.Equal([new GuildMember(2, GuildRole.Normal), new GuildMember(3, GuildRole.Leader)], Server.Guild.Find(guildId)!.Members);
    }

    // A world for the refusals: guild 1 is open with leader 1 and member 2; guild 2 takes requests,
    // with leader 3 and a request from 4. Each case names the caller whose token it uses.
    public static TheoryData<long, string, string, int> Refusals => new()
    {
        { 5, "guildInfo", "{\"guild_id\":99}", 9002 },
        { 5, "joinGuild", "{\"guild_id\":99,\"uid\":5}", 9002 },
        { 2, "joinGuild", "{\"guild_id\":2,\"uid\":2}", 9014 },
        { 1, "createGuild", "{\"uid\":1,\"name\":\"again\"}", 9014 },
        { 2, "modifyGuild", "{\"guild_id\":1,\"uid\":2,\"comment\":\"mine\"}", 9004 },
        { 5, "modifyGuild", "{\"guild_id\":1,\"uid\":5}", 9003 },
        { 5, "leaveGuild", "{\"guild_id\":1,\"uid\":5}", 9003 },
        { 2, "setUserCoLeader", "{\"guild_id\":1,\"uid\":2,\"target_uid\":1}", 9004 },
        { 1, "setUserCoLeader", "{\"guild_id\":1,\"uid\":1,\"target_uid\":5}", 9003 },
        { 1, "setUserNormal", "{\"guild_id\":1,\"uid\":1,\"target_uid\":1}", 9004 },
        { 3, "acceptJoinUser", "{\"guild_id\":2,\"uid\":3,\"target_uid\":9}", 9001 },
        { 1, "acceptJoinUser", "{\"guild_id\":2,\"uid\":1,\"target_uid\":4}", 9003 },
        { 3, "rejectJoinUser", "{\"guild_id\":99,\"uid\":3,\"target_uid\":4}", 9002 },
        { 2, "banGuildUser", "{\"guild_id\":1,\"uid\":1}", 9004 },
        { 1, "banGuildUser", "{\"guild_id\":1,\"uid\":1}", 9004 },
        { 1, "banGuildUser", "{\"guild_id\":1,\"uid\":5}", 9003 },
        { 5, "joinGuild", "{\"guild_id\":1,\"uid\":5}", 9005 },
        // The record names another user; the server acts as the caller all the same.
        { 2, "modifyGuild", "{\"guild_id\":1,\"uid\":1,\"comment\":\"mine\"}", 9004 },
        { 2, "setUserCoLeader", "{\"guild_id\":1,\"uid\":1,\"target_uid\":2}", 9004 },
        { 5, "acceptJoinUser", "{\"guild_id\":2,\"uid\":3,\"target_uid\":4}", 9003 },
        { 5, "rejectJoinUser", "{\"guild_id\":2,\"uid\":3,\"target_uid\":4}", 9003 },
        { 5, "leaveGuild", "{\"guild_id\":1,\"uid\":1}", 9003 },
        { 3, "createGuild", "{\"uid\":6,\"name\":\"second\"}", 9014 },
        { 4294967296, "guildList", "{\"uid\":1}", 9001 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusalsComeBackAsTheirCodesAndChangeNothing(long caller, string path, string body, int code)
    {
        await CreateAsync(leader: 1, type: 0);
        await GuildAsync(2, "joinGuild", "{\"guild_id\":1,\"uid\":2}");
        await CreateAsync(leader: 3, type: 1);
        await GuildAsync(4, "joinGuild", "{\"guild_id\":2,\"uid\":4}");
        Server.Guild.MaxMembers = 2;
        var before = Server.Guild.Guilds;

        var (status, reply) = await PostAsync($"{Server.GuildBaseUrl}/guild/{path}", body, await TokenAsync(caller));

        Assert.Equal((200, $"{{\"code\":{code}}}"), (status, reply));
        Assert.Equal(Describe(before), Describe(Server.Guild.Guilds));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task EveryPathNeedsAnIssuedBearerToken(string path)
    {
        var url = $"{Server.GuildBaseUrl}/guild/{path}";

        var none = await PostAsync(url, "{\"uid\":1}");
        var madeUp = await PostAsync(url, "{\"uid\":1}", "made.up.token");

        foreach (var (status, body) in new[] { none, madeUp })
        {
            var reply = JsonDocument.Parse(body).RootElement;
            Assert.Equal((401, 401), (status, reply.GetProperty("code").GetInt32()));
            Assert.StartsWith("a bearer token from sign-in is expected", reply.GetProperty("error").GetString());
        }
        Assert.Equal(200, (await PostAsync(url, "{\"uid\":1}", await TokenAsync(1))).Status);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"uid\":\"one\"}")]
    [InlineData("{\"uid\":1.5}")]
    [InlineData("{\"uid\":4294967296}")]
    public async Task UnreadableRequestRecordIsA400(string body)
    {
        var (status, reply) = await PostAsync($"{Server.GuildBaseUrl}/guild/guildList", body, await TokenAsync(1));

        Assert.Equal(400, status);
        Assert.Equal(400, JsonDocument.Parse(reply).RootElement.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task AbsentFieldsReadAsZeroAndEmpty()
    {
        var created = await GuildAsync(1, "createGuild", "{\"uid\":1}");

        var guild = Server.Guild.Find(created.GetProperty("data").GetProperty("guild_id").GetInt32())!;
        Assert.Equal(("", "", 0, 0, 0), (guild.Name, guild.Comment, guild.Logo, guild.Type, guild.MinimumLevel));
    }

    private async Task<int> CreateAsync(long leader, int type)
    {
        var created = await GuildAsync(leader, "createGuild", $"{{\"uid\":{leader},\"logo\":1,\"name\":\"g{leader}\",\"comment\":\"\",\"type\":{type},\"minimum_level\":1}}");
        return created.GetProperty("data").GetProperty("guild_id").GetInt32();
    }

    private async Task<JsonElement> GuildAsync(long caller, string path, string body) =>
        await PostJsonAsync($"{Server.GuildBaseUrl}/guild/{path}", body, await TokenAsync(caller));

    private async Task<string> TokenAsync(long uid)
    {
        if (!_tokens.TryGetValue(uid, out var token)) _tokens[uid] = token = await SignInAsync(uid);
        return token;
    }

    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    private void AssertNotice(JsonElement reply, int guildId, int actor, int subject, int messageType)
    {
        Assert.Equal(200, Code(reply));
        var notice = reply.GetProperty("data").GetProperty("chat_data");
        Assert.Equal(["app_id", "channel_id", "uid", "name", "message", "message_type", "extra_param"], notice.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("1234", GuildState.ChannelOf(guildId), actor, $"user{actor}", messageType),
            (notice.GetProperty("app_id").GetString(), notice.GetProperty("channel_id").GetString(), notice.GetProperty("uid").GetInt32(),
             notice.GetProperty("name").GetString(), notice.GetProperty("message_type").GetInt32()));
        Assert.Equal($"{{\"memberID\":{subject},\"memberName\":\"user{subject}\"}}", notice.GetProperty("extra_param").GetRawText());
    }

    private static string Describe(IReadOnlyList<GuildSnapshot> guilds) => string.Join(" | ", guilds.Select(g =>
        $"{g.GuildId} {g.Name} {g.Comment} [{string.Join(",", g.Members)}] [{string.Join(",", g.JoinRequests)}] [{string.Join(",", g.Bans)}]"));
}
