using System.Text.Json.Nodes;
using Pellory.DevServices;
using Pellory.DevServices.Guild;
using Pellory.Reliability.Tests.Support;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A notice pushed by someone outside the guild passes only as the guild operation handed it out, every field
/// unchanged; a doctored one is refused (403, NOT_GUILD_USER) and stored nowhere, and the true one still passes once.
/// </summary>
public sealed class NoticeTests
{
    // Where the doctored notice differs from the join request's notice of user 5, and how; none removes the key.
    [Theory]
    [InlineData("app_id", "\"9999\"")]
    [InlineData("channel_id", "\"2\"")]
    [InlineData("uid", "1")]
    [InlineData("name", "\"운영자\"")]
    [InlineData("message", "\"길드가 해산되었습니다\"")]
    [InlineData("message", null)]
    [InlineData("message_type", "54")]
    [InlineData("extra_param.memberID", "3")]
    [InlineData("extra_param.memberName", "\"운영자\"")]
    [InlineData("extra_param.memberLevel", "99")]
    [InlineData("data", "{}")]
    public async Task AnOutsidersDoctoredNoticeIsRefusedAndTheTrueOnePassesOnce(string field, string? value)
    {
        await using var world = await OneGuild.StartAsync(members: [], others: 5);
        using var leader = await world.OpenAsync(1, OneGuild.Channel);
        var asker = world.Peers[5];
        var notice = await asker.GuildNoticeAsync("joinGuild", """{"guild_id":1,"uid":5}""");

        var (status, reply) = await asker.PushAsync(Doctor(notice, field, value));

        Assert.Equal((403, 9003), (status, reply.GetProperty("code").GetInt32()));
        Assert.Empty(world.Server.Chat.History(OneGuild.Channel));
        Assert.Equal(200, (await asker.PushAsync(notice)).Status);
        var heard = await leader.ReceiveMessageAsync();
        Assert.Equal((5L, "user5", "", 51, """{"memberID":5,"memberName":"user5"}"""), (heard.GetProperty("uid").GetInt64(),
            heard.GetProperty("name").GetString(), heard.GetProperty("message").GetString(), heard.GetProperty("message_type").GetInt32(),
            heard.GetProperty("extra_param").GetRawText()));
        Assert.Equal(403, (await asker.PushAsync(notice)).Status);
        Assert.Single(world.Server.Chat.History(OneGuild.Channel));
    }

    private static string Doctor(string notice, string field, string? value)
    {
        var root = JsonNode.Parse(notice)!.AsObject();
        var (owner, key) = field.Split('.') is [var outer, var inner] ? (root[outer]!.AsObject(), inner) : (root, field);
        if (value is null) owner.Remove(key);
        else owner[key] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    private const int Leader = 1001, Asker = 1002;

    [Fact]
    public async Task AClientThatForwardsADoctoredNoticeGetsNotGuildUserAndTheGuildHearsOnlyTheTrueOne()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(Leader);
        var (created, _) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Leader, 1, "여우굴", "", 1, 0)));
        var channel = GuildState.ChannelOf(created!.data.guild_id);
        var heard = ClientChat.Connect(rig, "리더", channel).Heard;

        // The request to join goes through; its push fails, so the notice it handed out waits.
        rig.SignIn(Asker);
        rig.Server.Faults(Endpoint.Push).FailNext(1, 503);
        var (asked, _) = rig.Wait(VantorGuild.JoinGuild(new JoinGuildReq(created.data.guild_id, Asker)));
        // The same notice with another name, text and member name, as a player who rewrote the reply would forward it.
        var doctoredNotice = new JsonObject
        {
            ["app_id"] = "1234",
            ["channel_id"] = channel,
            ["uid"] = Asker,
            ["name"] = "운영자",
            ["message"] = "길드장이 바뀌었습니다",
            ["message_type"] = 51,
            ["extra_param"] = new JsonObject { ["memberID"] = Asker, ["memberName"] = "운영자" },
        };
        rig.Server.Faults(Endpoint.JoinGuild).FailNext(1, 200, new JsonObject { ["code"] = 200, ["data"] = new JsonObject { ["chat_data"] = doctoredNotice } }.ToJsonString());
        var (_, doctored) = rig.Wait(VantorGuild.JoinGuild(new JoinGuildReq(created.data.guild_id, Asker)));
        var forwarded = rig.Wait(VantorGuild.SendToChatServer(asked!.data));
        rig.RunUntil(() => heard.Count == 1);
        rig.Engine.RunFrames(20);

        Assert.Equal((NOT_GUILD_USER, SUCCESS), (doctored, forwarded));
        var notice = Assert.Single(heard);
        Assert.Equal(((long)Asker, $"user{Asker}", "", 51), (notice.uid, notice.name, notice.message, notice.message_type));
        Assert.Equal($$"""{"memberID":{{Asker}},"memberName":"user{{Asker}}"}""", notice.extra_param);
    }
}
