/*
 * Feeds mutated copies of valid server replies to the client's sign-in and guild readers and
 * checks that each one ends in an allowed outcome. The Mutator passes every spoiled text to a
 * callback, which runs the reader and asserts on its result and on the captured log. The first
 * test goes the whole way, through a running server, a sign-in call and engine frames, while the
 * other two call the parsing methods directly. Both guild reply types share CheckPair for the rule
 * that ties a record to its error code.
 */
using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Auth;
using Vantor.Auth.Feature;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>Spoiled replies of the authentication and guild services.</summary>
public sealed class ReplyTests
{
    /// <summary>
    /// The letters JWT are a slot: the first test puts an issued token there before mutating, the
    /// second mutates the text as it stands.
    /// </summary>
    private const string AuthReply = """
        {"data":{"app_id":1234,"jwt":"JWT","spec_option":[{"option_id":"chat_guild_wss_url","option_value":"ws://127.0.0.1:1/chat/guild"},{"option_id":"guild_push_url","option_value":"http://127.0.0.1:1"}]}}
        """;

    private const string GuildInfoReply = """
        {"code":200,"data":{"info":{"guild_id":7,"name":"붉은 여우","logo":3,"type":0,"minimum_level":5,"user_count":2,"guild_score":10,"comment":"안녕"},
         "member_list":[{"nickname":"user1","gid":1,"assist_count":0,"uid":1,"user_level":3,"user_pic":2},{"nickname":"user2","gid":3,"assist_count":4,"uid":2,"user_level":1,"user_pic":0}]}}
        """;

    private const string JoinReply = """
        {"code":200,"data":{"chat_data":{"app_id":"1234","channel_id":"7","uid":2,"name":"user2","message":"","message_type":52,"extra_param":{"memberID":2,"memberName":"user2"}}}}
        """;

    [Fact]
    public async Task ASpoiledAuthenticationReplySignsInOrIsAParseErrorAndNeverShowsTheToken()
    {
        await using var rig = await ServiceRig.StartAsync();
        var jwt = rig.Server.Auth.IssueToken(9);
        var reply = AuthReply.Replace("JWT", jwt, StringComparison.Ordinal);
        // Lives outside the callback and is raised before each sign-in, so the first body runs as
        // 5001 and the next as 5002. The awaited log lines carry this number, so a line from one
        // body cannot end the wait for another.
        var uid = 5000L;

        new Mutator(seed: 7101).Run(reply, 150, body =>
        {
            // The answer must be in place before SetUID starts the request. The log is cleared and
            // the sign-in count taken first too, so the checks below see only what this body
            // caused.
            rig.Server.Faults(Endpoint.Auth).AnswerStatus(200, body);
            rig.Log.Clear();
            var signIns = rig.Authentications.Count;
            rig.InFrame(() => VntAuth.SetUID(++uid));
            var ended = $"UID : {uid}";
            var failed = $"인증 정보 파싱 오류 UID({uid})";
            rig.RunUntil(() => rig.Log.Contains("[Auth] 인증 성공 " + ended) || rig.Log.Contains("[Auth] " + failed));

            // Message and exception are joined, so a token quoted inside an exception's text fails
            // the test as well.
            Assert.DoesNotContain(rig.Log.Entries, e => (e.Message + e.Exception).Contains(jwt, StringComparison.Ordinal));
            Assert.Empty(rig.Log.Messages(LogLevel.Exception));
            // A success must add exactly one authentication; the other branch requires that the
            // count did not move.
            if (rig.Log.Contains("[Auth] 인증 성공 " + ended))
            {
                var data = rig.Authentications[^1];
                Assert.Equal(signIns + 1, rig.Authentications.Count);
                Assert.Equal("Bearer " + data.JWT, data.BearerJWT);
            }
            else
            {
                Assert.Equal(signIns, rig.Authentications.Count);
                // An empty reply is refused without reading it, so only a text that is there can fail as JSON.
                if (body.Length > 0 && !JsonText.IsObject(body)) Assert.True(rig.Log.Contains("[Auth] json error ", LogLevel.Error), "no json error line");
            }
        });
    }

    [Fact]
    public void ASpoiledAuthenticationReplyReadsAsAccountDataOrNone()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        new Mutator(seed: 7102).Run(AuthReply, 300, body =>
        {
            log.Clear();
            var data = AuthConvert.CreateAuthData(body);
            // Account data may come only from a JSON object. The reverse is not demanded: an
            // object can still give null, and neither that case nor an empty body needs an error
            // line.
            if (data is not null)
            {
                Assert.NotNull(data.JWT);
                Assert.Equal("Bearer " + data.JWT, data.BearerJWT);
                Assert.True(JsonText.IsObject(body));
            }
            else if (body.Length > 0 && !JsonText.IsObject(body))
            {
                Assert.True(log.Contains("[Auth] json error ", LogLevel.Error), "no json error line");
            }
        });
    }

    [Fact]
    public void ASpoiledGuildReplyGivesARecordWithItsCodeOrNoneAndUnknown()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        new Mutator(seed: 7103).Run(GuildInfoReply, 200, body =>
        {
            // isSuccess stays true for all bodies, so only the text decides between a record and
            // none.
            var (record, code) = VantorGuild.CheckPacketValidation<GuildInfoRes>(isSuccess: true, body);
            CheckPair(body, record, code);
            if (record is null) return;
            // The null-conditional turns a null list entry into a null nickname, so a missing
            // member fails here just as a missing name does.
            Assert.All(record.data.member_list, m => Assert.NotNull(m?.nickname));
            Assert.NotNull(record.data.info.name);
        });
        new Mutator(seed: 7104).Run(JoinReply, 200, body =>
        {
            var (record, code) = VantorGuild.CheckPacketValidation<JoinGuildRes>(isSuccess: true, body);
            CheckPair(body, record, code);
            if (record is null) return;
            Assert.NotNull(record.data.chat_data.extra_param.memberName);
            Assert.NotNull(record.data.chat_data.channel_id);
        });
        // This log is not cleared between bodies, so one matching line from any of the 200 guild
        // info runs is enough.
        Assert.True(log.Contains("[RECEIVE] GuildInfoRes : ", LogLevel.Information));
    }

    /// <summary>None comes with <c>UNKNOWN</c> and a record with its own code; text that is no JSON object gives none.</summary>
    private static void CheckPair(string body, AbstractRes? record, VantorGuild.EnumErrorCode code)
    {
        if (record is null) Assert.Equal(VantorGuild.EnumErrorCode.UNKNOWN, code);
        else Assert.Equal(record.code, code);
        // One way only: a body that is still a JSON object may also be refused.
        if (!JsonText.IsObject(body)) Assert.Null(record);
    }
}
