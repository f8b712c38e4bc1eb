using System.Text.Json;
using Pellory.DevServices.Guild;
using Pellory.Reliability.Tests.Support;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A guild's name and comment hold at most 1000 UTF-16 units; a longer one is a bad request (400, "code" 400) and
/// changes nothing, so no guild can make every player's list of guilds too long to read.
/// </summary>
public sealed class GuildTextTests
{
    private static readonly string Emoji = char.ConvertFromUtf32(0x1F98A);

    // User 1 leads guild 1; user 2 belongs to no guild. "{text}" stands for the text of the case, written as JSON.
    public static TheoryData<long, string, string, int> Texts => new()
    {
        { 2, "createGuild", """{"uid":2,"name":{text},"type":0}""", 200 },
        { 2, "createGuild", """{"uid":2,"name":{text}+,"type":0}""", 400 },
        { 2, "createGuild", """{"uid":2,"name":"n","comment":{text}}""", 200 },
        { 2, "createGuild", """{"uid":2,"name":"n","comment":{text}+}""", 400 },
        { 1, "modifyGuild", """{"guild_id":1,"uid":1,"comment":{text}}""", 200 },
        { 1, "modifyGuild", """{"guild_id":1,"uid":1,"comment":{text}+,"type":1}""", 400 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task ANameOrCommentPastAThousandUnitsIsABadRequestThatChangesNothing(long caller, string operation, string record, int code)
    {
        // The text of 1000 units in three forms: letters, Hangul syllables and emoji of two units each; "+" adds one letter.
        foreach (var text in new[] { new string('a', 1000), new string('한', 1000), string.Concat(Enumerable.Repeat(Emoji, 500)) })
        {
            await using var world = await OneGuild.StartAsync(members: [], others: 2);
            var before = Describe(world);
            var body = record.Replace("{text}+", JsonSerializer.Serialize(text + "a"), StringComparison.Ordinal)
                .Replace("{text}", JsonSerializer.Serialize(text), StringComparison.Ordinal);

            var (status, reply) = await world.Peers[caller].PostGuildAsync(operation, body);

            Assert.Equal((code == 400 ? 400 : 200, code), (status, reply.GetProperty("code").GetInt32()));
            if (code == 400) Assert.Equal(before, Describe(world));
            else Assert.Contains(text, Describe(world), StringComparison.Ordinal);
        }
    }

    private const int Player = 1201;

    [Fact]
    public async Task AClientIsRefusedALongCommentAndEveryPlayersListStaysReadable()
    {
        await using var rig = await ServiceRig.StartAsync();
        var longest = new string('한', GuildState.MaxTextLength);
        // Four guilds with the longest name and comment there may be.
        for (var i = 0; i < 4; i++)
        {
            rig.SignIn(Player + i);
            Assert.Equal(SUCCESS, rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Player + i, 1, longest, longest, 0, 0))).Code);
        }
        rig.SignIn(Player + 9);

        var (tooLong, tooLongCode) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Player + 9, 1, "여우굴", longest + "!", 0, 0)));
        var (_, hugeCode) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Player + 9, 1, "여우굴", new string('c', 4_500_000), 0, 0)));
        var (list, listCode) = rig.Wait(VantorGuild.GuildList(new GuildListReq(Player + 9)));

        Assert.Equal(((VantorGuild.EnumErrorCode)400, (VantorGuild.EnumErrorCode)400), (tooLongCode, tooLong!.code));
        Assert.Equal((VantorGuild.EnumErrorCode)413, hugeCode);
        Assert.Equal(SUCCESS, listCode);
        Assert.Equal(4, list!.data.Count);
        Assert.All(list.data, g => Assert.Equal((longest, longest), (g.name, g.comment)));
    }

    private static string Describe(OneGuild world) =>
        string.Join(" | ", world.Server.Guild.Guilds.Select(g => $"{g.GuildId} {g.Name} {g.Comment} {g.Type} [{string.Join(",", g.Members)}]"));
}
