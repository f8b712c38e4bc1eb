/*
 * Pins the guild client's JSON format without a server or an engine: how request records are
 * written, how replies are read, and how URLs are joined. Requests go through GuildJson.Write and
 * are compared as whole strings, so a change of field order or escaping fails. Replies go through
 * VantorGuild.CheckPacketValidation, which gives a record and a code; a packet that cannot be read
 * gives a null record and UNKNOWN.
 */
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Guild.Tests;

public class GuildWireFormatTests
{
    /// <summary>
    /// The written order is not the argument order: ModifyGuildReq(7, 9, "c", 1, 20, 3) writes its
    /// last argument as logo, between uid and comment, and SearchGuildReq(9, "ab") writes
    /// search_name ahead of uid. Null text is written as "", and Hangul, &amp; and &lt; stay
    /// unescaped.
    /// </summary>
    public static TheoryData<object, string> Requests => new()
    {
        { new GuildListReq(9), """{"uid":9}""" },
        { new GuildInfoReq(7), """{"guild_id":7}""" },
        { new CreateGuildReq(9, 3, "붉은 여우", "\"hi\" & <bye>", 1, 20), """{"uid":9,"logo":3,"name":"붉은 여우","comment":"\"hi\" & <bye>","type":1,"minimum_level":20}""" },
        { new CreateGuildReq(9, 3, null, null, 0, 0), """{"uid":9,"logo":3,"name":"","comment":"","type":0,"minimum_level":0}""" },
        { new ModifyGuildReq(7, 9, "c", 1, 20, 3), """{"guild_id":7,"uid":9,"logo":3,"comment":"c","type":1,"minimum_level":20}""" },
        { new ModifyGuildReq(7, 9, null, 1, 20, 3), """{"guild_id":7,"uid":9,"logo":3,"comment":"","type":1,"minimum_level":20}""" },
        { new SearchGuildReq(9, "ab"), """{"search_name":"ab","uid":9}""" },
        { new JoinGuildReq(7, 9), """{"guild_id":7,"uid":9}""" },
        { new LeaveGuildReq(7, 9), """{"guild_id":7,"uid":9}""" },
        { new BanGuildUserReq(7, 9), """{"guild_id":7,"uid":9}""" },
        { new AcceptJoinUserReq(7, 9, 11), """{"guild_id":7,"uid":9,"target_uid":11}""" },
        { new RejectJoinUserReq(7, 9, 11), """{"guild_id":7,"uid":9,"target_uid":11}""" },
        { new SetUserCoLeaderReq(7, 9, 11), """{"guild_id":7,"uid":9,"target_uid":11}""" },
        { new SetUserNormalReq(7, 9, -11), """{"guild_id":7,"uid":9,"target_uid":-11}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestRecordsAreWrittenCompactInFieldOrder(object request, string json) =>
        Assert.Equal(json, GuildJson.Write(request));

    [Fact]
    public void ANoticeIsWrittenWithEveryFieldItWasReadWith()
    {
        const string notice = """{"app_id":"1234","channel_id":"7","uid":9,"name":"여우","message":"","message_type":52,"extra_param":{"memberID":5,"memberName":"m"}}""";
        // With three dollar signs, three braces mark the insertion; the two braces left over close
        // data and the root object.
        var (record, code) = VantorGuild.CheckPacketValidation<JoinGuildRes>(true, $$$"""{"code":200,"data":{"chat_data":{{{notice}}}}}""");

        Assert.Equal(SUCCESS, code);
        Assert.Equal(notice, GuildJson.Write(record!.data.chat_data));
    }

    /// <summary>
    /// A missing code reads as NONE, and a number without a named member, such as 4242, is kept as
    /// it is. One bad value makes the whole reply unreadable: a code given as the string "200", or
    /// a guild_id of 99999999999, which is too large for a 32-bit integer, even though the code
    /// beside it is 200.
    /// </summary>
    [Theory]
    [InlineData("{}", NONE, true)]
    [InlineData("""{"code":9014}""", ALREADY_JOINED_GUILD_USER, true)]
    [InlineData("""{"code":4242,"data":{}}""", (VantorGuild.EnumErrorCode)4242, true)]
    [InlineData("""{"code":200,"data":null,"extra":[1,{"a":2}]}""", SUCCESS, true)]
    [InlineData("", UNKNOWN, false)]
    [InlineData(null, UNKNOWN, false)]
    [InlineData("null", UNKNOWN, false)]
    [InlineData("[]", UNKNOWN, false)]
    [InlineData("<html>bad gateway</html>", UNKNOWN, false)]
    [InlineData("""{"code":200,"data":""", UNKNOWN, false)]
    [InlineData("""{"code":"200"}""", UNKNOWN, false)]
    [InlineData("""{"code":200,"data":{"info":{"guild_id":99999999999}}}""", UNKNOWN, false)]
    public void RepliesAreReadByTheirCodeOrAreUnknown(string? packet, VantorGuild.EnumErrorCode expected, bool readable)
    {
        var (record, code) = VantorGuild.CheckPacketValidation<GuildInfoRes>(false, packet);

        Assert.Equal(expected, code);
        Assert.Equal(readable, record is not null);
        if (record is not null)
        {
            Assert.Equal(expected, record.code);
            // Holds even for "{}" and "data":null: a readable record has its nested objects, texts
            // and lists filled in, so callers can walk into them without null checks.
            Assert.NotNull(record.data.info.name);
            Assert.Empty(record.data.member_list);
        }
    }

    [Fact]
    public void AReplyHoldingHalfASurrogatePairIsUnknown()
    {
        var (record, code) = VantorGuild.CheckPacketValidation<GuildInfoRes>(true, "{\"code\":200,\"data\":{\"info\":{\"name\":\"a\ud800\"}}}");

        Assert.Equal(UNKNOWN, code);
        Assert.Null(record);
    }

    [Fact]
    public void RepliesAreReadByNameWithUnknownKeysIgnoredAndMissingOnesAtTheirDefaults()
    {
        // The code comes after the data here, so reading must not depend on key order. The unknown
        // keys are rank, flag and server_time.
        const string reply = """
            {"data":{"member_list":[{"uid":4,"gid":1,"rank":"top"},{"nickname":null,"user_pic":7}],
            "info":{"comment":"hi","guild_id":7,"name":null,"flag":true}},"code":200,"server_time":1}
            """;

        var (record, code) = VantorGuild.CheckPacketValidation<GuildInfoRes>(true, reply);

        Assert.Equal(SUCCESS, code);
        Assert.Equal(new GuildInfoInfoData { guild_id = 7, comment = "hi" }, record!.data.info);
        // Whole records are compared, so the null nickname and the absent keys must equal the
        // defaults of a freshly made record.
        Assert.Equal([new GuildInfoMemberListData { uid = 4, gid = 1 }, new GuildInfoMemberListData { user_pic = 7 }], record.data.member_list);

        var (list, listCode) = VantorGuild.CheckPacketValidation<GuildListRes>(true, """{"code":200,"data":[]}""");
        Assert.Equal((SUCCESS, 0), (listCode, list!.data.Count));

        var (join, _) = VantorGuild.CheckPacketValidation<JoinGuildRes>(true, """{"code":200,"data":{"chat_data":{"uid":3,"extra_param":null}}}""");
        Assert.Equal(new ChatData { uid = 3 }, join!.data.chat_data);
    }

    [Theory]
    [InlineData("http://h:1/", "/push/guildNotice", "http://h:1/push/guildNotice")]
    [InlineData("http://h:1", "guild/guildList", "http://h:1/guild/guildList")]
    [InlineData("http://h:1///", "///guild/guildList", "http://h:1/guild/guildList")]
    [InlineData("http://h:1/api/", "", "http://h:1/api/")]
    [InlineData("", "/push/guildNotice", "/push/guildNotice")]
    [InlineData(null, null, "/")]
    public void CombineJoinsWithExactlyOneSlash(string? uri1, string? uri2, string expected) =>
        Assert.Equal(expected, VantorGuild.Combine(uri1, uri2));
}
