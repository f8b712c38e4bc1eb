/*
 * Drives the guild client's operations against a devserver started afresh for each test, and
 * checks the reply, the server's own guild state, the requests it received and the logged errors.
 * A test builds a GuildHost, signs a user in, runs an operation through host.Wait and reads a
 * record with a code. Signing in as someone else changes who later requests act for, so the order
 * of SignIn calls matters. A membership operation makes two requests, the operation itself and
 * then a push of the notice it returned, and its code reflects both. The account state and the
 * client are process-wide, hence the shared collection.
 */
using System.Text.Json;
using Pellory.DevServices;
using Pellory.DevServices.Guild;
using Pellory.Engine.Log;
using Vantor.Auth;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Guild.Tests;

[Collection(GuildStateCollection.Name)]
public sealed class VantorGuildTests : IAsyncLifetime
{
    /// <summary>
    /// The user that CreateGuild signs in, and so the first member of the guilds made here.
    /// </summary>
    private const int Leader = 1;

    // The channel of a made-up notice that no guild owns, open to every signed-in user so its push is delivered.
    private const string NotAGuildsChannel = "42";
    /// <summary>
    /// Assigned by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private DevServer _server = null!;

    /// <summary>
    /// The service token must equal the one GuildHost writes into its auth asset, or signing in
    /// would not match the server.
    /// </summary>
    public async ValueTask InitializeAsync() => _server = await DevServer.StartAsync(new DevServerOptions { ServiceToken = GuildHost.ServiceToken, OpenChannels = [NotAGuildsChannel] });

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void AGuildsLifeRunsThroughTheServiceAndItsNoticesReachTheChannel()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = GuildHost.Started(_server);
        var guildId = CreateGuild(host, type: GuildState.OpenType);

        host.SignIn(2);
        var (list, listCode) = host.Wait(VantorGuild.GuildList(new GuildListReq(2)));
        Assert.Equal(SUCCESS, listCode);
        // The values are those the CreateGuild helper sends: logo 3, minimum level 5, and one
        // member, the leader.
        Assert.Equal(new GuildListData { guild_id = guildId, name = "붉은 여우", logo = 3, minimum_level = 5, user_count = 1, comment = "안녕" }, Assert.Single(list!.data));
        Assert.Equal(guildId, Assert.Single(host.Wait(VantorGuild.SearchGuild(new SearchGuildReq(2, "여우"))).Response!.data).guild_id);
        Assert.Empty(host.Wait(VantorGuild.SearchGuild(new SearchGuildReq(2, "wolf"))).Response!.data);

        // User 2 was signed in for the listing; changing the guild needs the leader's
        // authorisation again.
        host.SignIn(Leader);
        var (modified, modifyCode) = host.Wait(VantorGuild.ModifyGuild(new ModifyGuildReq(guildId, Leader, "welcome", 0, 9, 4)));
        Assert.Equal((SUCCESS, "welcome", 4, 9), (modifyCode, modified!.data.comment, modified.data.logo, modified.data.minimum_level));

        // The channel has to be open before the join, since the socket is expected to get that
        // notice as a live frame.
        using var chat = OpenChannel(host, guildId);
        host.SignIn(2);
        var joinNotice = chat.ReceiveAsync();
        var (joined, joinCode) = host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, 2)));
        Assert.Equal(SUCCESS, joinCode);
        Assert.Equal(GuildState.ChannelOf(guildId), joined!.data.chat_data.channel_id);
        // Whoever joins is both the actor and the subject of the notice.
        AssertNotice(host.Wait(joinNotice), actor: 2, subject: 2, messageType: 52);

        host.SignIn(Leader);
        // Counted before the role changes, to show at the end of them that neither promoting nor
        // demoting a member pushes a notice.
        var pushes = _server.Received(Endpoint.Push).Count;
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.SetUserCoLeader(new SetUserCoLeaderReq(guildId, Leader, 2))).Code);
        Assert.Equal(GuildRole.CoLeader, _server.Guild.Find(guildId)!.Members[1].Role);
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.SetUserNormal(new SetUserNormalReq(guildId, Leader, 2))).Code);
        Assert.Equal(GuildRole.Normal, _server.Guild.Find(guildId)!.Members[1].Role);
        Assert.Equal(pushes, _server.Received(Endpoint.Push).Count);

        var (info, infoCode) = host.Wait(VantorGuild.GuildInfo(new GuildInfoReq(guildId)));
        Assert.Equal((SUCCESS, 2, "welcome"), (infoCode, info!.data.info.user_count, info.data.info.comment));
        // The second value is gid, which follows the member's role: 1 for the leader and 3 for
        // user 2, who was just set back to normal.
        Assert.Equal([(1, 1, "user1"), (2, 3, "user2")], info.data.member_list.Select(m => (m.uid, m.gid, m.nickname)));

        // The ban request names the user to remove, not the one acting; the actor in the notice is
        // the signed-in leader.
        var banNotice = chat.ReceiveAsync();
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.BanGuildUser(new BanGuildUserReq(guildId, 2))).Code);
        AssertNotice(host.Wait(banNotice), actor: Leader, subject: 2, messageType: 54);

        // The leader leaves last: its own connection to the channel is closed, and its notice is kept in the channel's history.
        var leaveClose = chat.ReceiveAsync();
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.LeaveGuild(new LeaveGuildReq(guildId, Leader))).Code);
        Assert.Throws<InvalidOperationException>(() => host.Wait(leaveClose));
        // The socket is closed by now, so the last notice is read from the end of the server's
        // history.
        var left = _server.Chat.History(GuildState.ChannelOf(guildId))[^1];
        Assert.Equal((Leader, 53, $"{{\"memberID\":{Leader},\"memberName\":\"user{Leader}\"}}"), (left.Uid, left.MessageType, left.ExtraParam));
        // User 2 was banned earlier, so the leader's leaving empties the guild, and the service no
        // longer finds it.
        Assert.Null(_server.Guild.Find(guildId));

        var lines = log.Messages(LogLevel.Information).ToList();
        // The log is checked in the order of a join's steps: request sent, reply received, notice
        // to be pushed, push answered.
        Assert.Contains("[SEND] GuildList : {\"uid\":2}", lines);
        Assert.Contains(lines, l => l.StartsWith("[RECEIVE] GuildListRes : {\"code\":200,\"data\":[{", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"cData : {{\"app_id\":\"{_server.Auth.AppId}\",\"channel_id\":\"{guildId}\",\"uid\":2,", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[RECEIVE] GuildNoticeRes : {\"code\":200}", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// With type 1 a join succeeds without making the user a member: the user is put in
    /// JoinRequests until the leader decides. Accepting moves user 2 to Members, rejecting drops
    /// user 3, and both leave the list empty.
    /// </summary>
    [Fact]
    public void JoinRequestsWaitForTheLeaderToAcceptOrRejectThem()
    {
        using var host = GuildHost.Started(_server);
        var guildId = CreateGuild(host, type: 1);
        foreach (var uid in new[] { 2, 3 })
        {
            host.SignIn(uid);
            Assert.Equal(SUCCESS, host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, uid))).Code);
        }
        Assert.Equal([2, 3], _server.Guild.Find(guildId)!.JoinRequests);

        host.SignIn(Leader);
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.AcceptJoinUser(new AcceptJoinUserReq(guildId, Leader, 2))).Code);
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.RejectJoinUser(new RejectJoinUserReq(guildId, Leader, 3))).Code);

        var guild = _server.Guild.Find(guildId)!;
        Assert.Equal([Leader, 2], guild.Members.Select(m => m.Uid));
        Assert.Empty(guild.JoinRequests);
        var pushed = _server.Received(Endpoint.Push).Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
        // Pairs of message type and memberID, in push order: two requests (51), then the
        // acceptance of user 2 (52, the same type as a direct join), then the rejection of user 3
        // (50). The subject is the requesting user even when the leader acts.
        Assert.Equal([(51, 2), (51, 3), (52, 2), (50, 3)],
            pushed.Select(p => (p.GetProperty("message_type").GetInt32(), p.GetProperty("extra_param").GetProperty("memberID").GetInt32())));
    }

    [Fact]
    public void TheServicesRefusalsComeBackAsTheirCodesAndPushNothing()
    {
        using var host = GuildHost.Started(_server);
        var guildId = CreateGuild(host, type: GuildState.OpenType);
        Assert.Equal(ALREADY_JOINED_GUILD_USER, host.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Leader, 1, "again", "", 0, 0))).Code);
        // This server holds a single guild, so an identifier 50 higher matches none.
        Assert.Equal(NOT_EXIST_GUILD, host.Wait(VantorGuild.GuildInfo(new GuildInfoReq(guildId + 50))).Code);
        host.SignIn(2);
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, 2))).Code);
        // Taken after user 2's successful join, whose push must not count against the refusals
        // below.
        var pushes = _server.Received(Endpoint.Push).Count;

        Assert.Equal(UNAUTHORIZED_GUILD_ACTION, host.Wait(VantorGuild.ModifyGuild(new ModifyGuildReq(guildId, 2, "mine", 0, 0, 0))).Code);
        Assert.Equal(UNAUTHORIZED_GUILD_ACTION, host.Wait(VantorGuild.SetUserCoLeader(new SetUserCoLeaderReq(guildId, 2, 2))).Code);
        // The request names the leader as the user to ban; it is refused because the signed-in
        // user 2 is a normal member.
        Assert.Equal(UNAUTHORIZED_GUILD_ACTION, host.Wait(VantorGuild.BanGuildUser(new BanGuildUserReq(guildId, Leader))).Code);
        host.SignIn(3);
        var (refused, code) = host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId + 50, 3)));
        // A refusal still gives a record, and its own code agrees with the returned one.
        Assert.Equal((NOT_EXIST_GUILD, NOT_EXIST_GUILD), (code, refused!.code));
        Assert.Equal(NOT_GUILD_USER, host.Wait(VantorGuild.LeaveGuild(new LeaveGuildReq(guildId, 3))).Code);
        Assert.Equal(NOT_GUILD_USER, host.Wait(VantorGuild.AcceptJoinUser(new AcceptJoinUserReq(guildId, 3, 4))).Code);
        Assert.Equal(pushes, _server.Received(Endpoint.Push).Count);

        host.SignIn(Leader);
        Assert.Equal(SUCCESS, host.Wait(VantorGuild.BanGuildUser(new BanGuildUserReq(guildId, 2))).Code);
        host.SignIn(2);
        // The ban outlasts the membership: the guild is open, yet user 2 cannot come back. The one
        // extra push counted below is the ban's own notice.
        Assert.Equal(BAN_GUILD_USER, host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, 2))).Code);
        Assert.Equal(pushes + 1, _server.Received(Endpoint.Push).Count);
    }

    /// <summary>
    /// The push code comes from the body when it can be read, whatever the status: 200 with 9002
    /// gives NOT_EXIST_GUILD, while 500 with an empty body gives UNKNOWN.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":9002}""", NOT_EXIST_GUILD)]
    [InlineData(500, "", UNKNOWN)]
    [InlineData(401, """{"code":401}""", (VantorGuild.EnumErrorCode)401)]
    public void AMembershipOperationWhosePushIsRefusedGivesItsRecordAndThePushCode(int status, string body, VantorGuild.EnumErrorCode expected)
    {
        using var host = GuildHost.Started(_server);
        var guildId = CreateGuild(host, type: GuildState.OpenType);
        host.SignIn(2);
        _server.Faults(Endpoint.Push).AnswerStatus(status, body);

        var (joined, code) = host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, 2)));

        Assert.Equal(expected, code);
        // The record keeps the join's own SUCCESS beside the failed push code, so a caller must
        // look at both to tell a failed join from a failed notice.
        Assert.Equal((SUCCESS, GuildState.ChannelOf(guildId)), (joined!.code, joined.data.chat_data.channel_id));
        // A refused push does not undo the join, and the single push below shows it is not tried
        // again.
        Assert.Equal(2, _server.Guild.Find(guildId)!.Members.Count);
        Assert.Single(_server.Received(Endpoint.Push));
    }

    [Fact]
    public void TheNoticeIsPushedAsReceivedWithTheCallersAuthorization()
    {
        using var host = GuildHost.Started(_server);
        host.SignIn(9);
        const string notice = """{"app_id":"77","channel_id":"42","uid":9,"name":"n","message":"안녕","message_type":52,"extra_param":{"memberID":5,"memberName":"m"}}""";
        // The join's answer is made up, with extra keys around the notice, so the push body can be
        // compared with a known text. The channel is one the server opened at start, as no guild
        // 42 exists.
        _server.Faults(Endpoint.JoinGuild).AnswerStatus(200, $$$"""{"code":200,"extra":true,"data":{"chat_data":{{{notice}}},"ignored":[1]}}""");

        var (_, code) = host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(42, 9)));

        Assert.Equal(SUCCESS, code);
        var push = Assert.Single(_server.Received(Endpoint.Push));
        Assert.Equal(("/push/guildNotice", notice), (push.Path, push.Body));
        // The push carries the token issued last, the one from signing in user 9.
        Assert.Equal("Bearer " + _server.Auth.Issued[^1].Jwt, push.Header("Authorization"));
        Assert.Single(_server.Chat.History("42"));
    }

    /// <summary>
    /// Both ways of losing the push URL must end alike: the join goes through, no push is sent, and
    /// one error is logged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAPushUrlTheMembershipOperationGivesItsRecordAndUnknown(bool signedOut)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = GuildHost.Started(_server);
        var guildId = CreateGuild(host, type: GuildState.OpenType);
        host.SignIn(2);
        // Signing out empties the push URL but keeps the authorisation header; a missing option leaves none.
        if (signedOut) VntAuth.SetUID(0);
        else VantorGuild.SetPushUrl(null);

        var (joined, code) = host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, 2)));

        Assert.Equal((UNKNOWN, SUCCESS), (code, joined!.code));
        Assert.Equal(2, _server.Guild.Find(guildId)!.Members.Count);
        Assert.Empty(_server.Received(Endpoint.Push));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The same request is sent before and after signing in. The first has no Authorization header
    /// and is answered with 401; the second carries the one token issued.
    /// </summary>
    [Fact]
    public void RequestsBeforeAuthenticationCarryNoAuthorizationHeader()
    {
        using var host = GuildHost.Started(_server);

        var (refused, code) = host.Wait(VantorGuild.GuildList(new GuildListReq(5)));
        host.SignIn(5);
        var (_, authorizedCode) = host.Wait(VantorGuild.GuildList(new GuildListReq(5)));

        Assert.Equal(((VantorGuild.EnumErrorCode)401, SUCCESS), (code, authorizedCode));
        // The list is empty rather than null even in a refused reply.
        Assert.Empty(refused!.data);
        var requests = _server.Received(Endpoint.GuildList);
        Assert.Equal([null, "Bearer " + Assert.Single(_server.Auth.Issued).Jwt], requests.Select(r => r.Header("Authorization")));
        Assert.All(requests, r => Assert.Equal(("/guild/guildList", "{\"uid\":5}"), (r.Path, r.Body)));
    }

    /// <summary>
    /// The body decides, not the status: a 500 holding code 9001 gives a record and NOT_EXIST_USER,
    /// while a 200 holding "not json" gives neither a record nor a known code.
    /// </summary>
    [Theory]
    [InlineData(200, "not json", UNKNOWN, false)]
    [InlineData(200, "{}", NONE, true)]
    [InlineData(500, """{"code":9001}""", NOT_EXIST_USER, true)]
    [InlineData(502, "", UNKNOWN, false)]
    public void RepliesOnTheWireAreReadWhateverTheirStatus(int status, string body, VantorGuild.EnumErrorCode expected, bool readable)
    {
        using var host = GuildHost.Started(_server);
        host.SignIn(Leader);
        _server.Faults(Endpoint.GuildInfo).AnswerStatus(status, body);

        var (record, code) = host.Wait(VantorGuild.GuildInfo(new GuildInfoReq(3)));

        Assert.Equal((expected, readable), (code, record is not null));
    }

    [Fact]
    public void WithoutAConfigurationAssetOperationsGiveUnknownAndPostNothing()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new GuildHost(_server, guildAsset: null);
        host.SignIn(Leader);

        // The type argument gives both tuples a common type, since the expected null has none of
        // its own and the operations return different records.
        Assert.Equal<(object?, VantorGuild.EnumErrorCode)>((null, UNKNOWN), host.Wait(VantorGuild.GuildList(new GuildListReq(Leader))));
        Assert.Equal<(object?, VantorGuild.EnumErrorCode)>((null, UNKNOWN), host.Wait(VantorGuild.JoinGuild(new JoinGuildReq(1, Leader))));

        Assert.Empty(_server.Received(Endpoint.GuildList));
        Assert.Empty(_server.Received(Endpoint.JoinGuild));
        Assert.Empty(_server.Received(Endpoint.Push));
        // One error comes from start-up and one from each of the two operations.
        Assert.Equal([VantorGuild.NOT_EXIST, VantorGuild.NOT_EXIST, VantorGuild.NOT_EXIST], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Both URLs are checked, whichever is selected: these assets leave the switch on production,
    /// yet an empty development URL is still an error. Blank text such as " \t " counts as missing,
    /// and an asset gives at most one error here.
    /// </summary>
    public static TheoryData<string?, string[]> StartupAssets => new()
    {
        { null, [VantorGuild.NOT_EXIST] },
        { GuildHost.Asset("", "http://127.0.0.1:9/"), [VantorGuild.INVALID_URL] },
        { GuildHost.Asset("http://127.0.0.1:9/", " \t "), [VantorGuild.INVALID_URL] },
        { GuildHost.Asset("http://127.0.0.1:9/", null), [VantorGuild.INVALID_URL] },
        { GuildHost.Asset("http://127.0.0.1:9/", "http://127.0.0.1:9/"), [] },
    };

    [Theory]
    [MemberData(nameof(StartupAssets))]
    public void StartUpChecksTheConfigurationAssetAndOnlyLogs(string? asset, string[] errors)
    {
        // The sink must exist before the host, because the host's constructor boots the engine and
        // so runs the checks.
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new GuildHost(_server, asset);

        Assert.Equal(errors, log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The server's address is known only at run time, so {server} stands in for it in the constant
    /// test data. The blanks around it check the trimming, and the other URL is unusable, so
    /// success proves which one was selected.
    /// </summary>
    [Theory]
    [InlineData(true, "  {server}/  ", "not a url")]
    [InlineData(false, "not a url", "\t{server}\n")]
    public void TheSwitchSelectsItsTrimmedUrlAndCanBeFlipped(bool isDev, string urlDev, string urlProduction)
    {
        var url = _server.GuildBaseUrl;
        using var host = new GuildHost(_server, GuildHost.Asset(urlDev.Replace("{server}", url), urlProduction.Replace("{server}", url), isDev));
        host.SignIn(Leader);

        Assert.Equal(SUCCESS, host.Wait(VantorGuild.GuildList(new GuildListReq(Leader))).Code);
        // The flip takes effect on the next call without a restart. That call now meets the
        // unusable URL and gives UNKNOWN, so the server still counts one request.
        VantorGuild.IsDev = !isDev;
        Assert.Equal<(object?, VantorGuild.EnumErrorCode)>((null, UNKNOWN), host.Wait(VantorGuild.GuildList(new GuildListReq(Leader))));
        Assert.Single(_server.Received(Endpoint.GuildList));
    }

    /// <summary>Signs the leader in and creates a guild; gives its identifier.</summary>
    private static int CreateGuild(GuildHost host, int type)
    {
        // Leaves the leader signed in; a test that acts as someone else must sign that user in
        // afterwards.
        host.SignIn(Leader);
        var (created, code) = host.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Leader, 3, "붉은 여우", "안녕", type, 5)));
        Assert.Equal(SUCCESS, code);
        return created!.data.guild_id;
    }

    /// <summary>A chat connection on the guild's channel, registered with the server before it is handed back.</summary>
    private ChatSocket OpenChannel(GuildHost host, int guildId)
    {
        var channel = GuildState.ChannelOf(guildId);
        // Uses a leader token issued directly by the server, so the host's signed-in user stays as
        // it was.
        var chat = host.Wait(ChatSocket.OpenAsync(_server.ChatGuildUrl, _server.Auth.IssueToken(Leader), channel, "1234"));
        // The client may finish connecting before the server has registered the socket, and a
        // notice sent in between could be missed. The count must be exactly one, so this works for
        // the first connection on a channel.
        host.Engine.RunUntil(() => _server.Chat.ConnectionCount(channel) == 1);
        return chat;
    }

    /// <summary>
    /// The top-level uid and name are the acting user's, and extra_param names the user affected.
    /// When the leader bans user 2, uid is 1 with "user1" and memberID is 2 with "user2".
    /// </summary>
    private static void AssertNotice(JsonElement frame, int actor, int subject, int messageType) =>
        Assert.Equal(("received", actor, $"user{actor}", messageType, subject, $"user{subject}"), (
            frame.GetProperty("action").GetString(), frame.GetProperty("uid").GetInt32(), frame.GetProperty("name").GetString(),
            frame.GetProperty("message_type").GetInt32(), frame.GetProperty("extra_param").GetProperty("memberID").GetInt32(),
            frame.GetProperty("extra_param").GetProperty("memberName").GetString()));
}
