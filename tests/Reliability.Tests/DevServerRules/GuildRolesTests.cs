/*
 * Runs guild operations on a fresh dev server through peers signed in under their own uid, and
 * checks both the returned code and the guild's state. Each test first builds guild 1 by create,
 * join and accept, in that order, since the records under test name `guild_id` 1 and an accept
 * needs a waiting request. `Describe` flattens the state to one string, so equal strings before
 * and after show that refused calls changed nothing it prints. One test sends a single intruder
 * through the same six calls as outsider and then as member; the other runs one row of `Rules` per
 * server.
 */
using Pellory.DevServices;
using Pellory.DevServices.Guild;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// Guild operations act as the user of the caller's token, whatever "uid" the record names, and answer a refusal
/// with the guild service's result code: 9002 no such guild, 9003 not a member, 9004 not allowed for the caller's grade.
/// </summary>
public sealed class GuildRolesTests
{
    /// <summary>
    /// In a `banGuildUser` record "uid" is the one to be banned, as there is no "target_uid"; in
    /// the other takeover records it names the leader, while the token used is the intruder's.
    /// </summary>
    [Fact]
    public async Task AnotherPlayersTokenWithTheLeadersUidInTheRecordTakesNothingOver()
    {
        await using var server = await Peer.StartServerAsync();
        using var leader = await Peer.SignInAsync(server, 1);
        using var intruder = await Peer.SignInAsync(server, 2);
        using var member = await Peer.SignInAsync(server, 3);
        Assert.Equal(200, await leader.GuildAsync("createGuild", """{"uid":1,"name":"여우굴","type":1}"""));
        Assert.Equal(200, await member.GuildAsync("joinGuild", """{"guild_id":1,"uid":3}"""));
        Assert.Equal(200, await leader.GuildAsync("acceptJoinUser", """{"guild_id":1,"uid":1,"target_uid":3}"""));
        // The guild has type 1, so this 200 only files a request. It gives the self-accept in the
        // takeover a real request to act on, so its refusal is about the caller and not about a
        // missing request.
        Assert.Equal(200, await intruder.GuildAsync("joinGuild", """{"guild_id":1,"uid":2}"""));

        // What the intruder did with its own token and uid 1 in the record: modify the guild, accept itself, make
        // itself co-leader, ban uid 3, remove uid 1. Outside the guild every step is NOT_GUILD_USER; as a member, 9004.
        (string Operation, string Record)[] takeOver =
        [
            ("modifyGuild", """{"guild_id":1,"uid":1,"comment":"mine","type":0}"""),
            ("acceptJoinUser", """{"guild_id":1,"uid":1,"target_uid":2}"""),
            ("setUserCoLeader", """{"guild_id":1,"uid":1,"target_uid":2}"""),
            ("banGuildUser", """{"guild_id":1,"uid":3}"""),
            ("banGuildUser", """{"guild_id":1,"uid":1}"""),
            ("setUserNormal", """{"guild_id":1,"uid":1,"target_uid":1}"""),
        ];
        var before = Describe(server);
        // The operation's name sits in both tuples only so that a failed assertion tells which of
        // the six calls went wrong.
        foreach (var (operation, record) in takeOver) Assert.Equal((operation, 9003), (operation, await intruder.GuildAsync(operation, record)));
        Assert.Equal(before, Describe(server));

        // Now the same calls meet a caller of normal grade, so the expected code moves from 9003
        // to 9004. The accept itself moved user 2 from the requests to the members, hence the new
        // snapshot.
        Assert.Equal(200, await leader.GuildAsync("acceptJoinUser", """{"guild_id":1,"uid":1,"target_uid":2}"""));
        before = Describe(server);
        foreach (var (operation, record) in takeOver) Assert.Equal((operation, 9004), (operation, await intruder.GuildAsync(operation, record)));
        Assert.Equal(before, Describe(server));

        // Leaving with uid 1 in the record removes the intruder, not the leader.
        Assert.Equal(200, await intruder.GuildAsync("leaveGuild", """{"guild_id":1,"uid":1}"""));
        // The comparison goes by order as well as content: leader 1 first, then member 3, both
        // with their grades unchanged by the twelve refused calls.
        Assert.Equal([new GuildMember(1, GuildRole.Leader), new GuildMember(3, GuildRole.Normal)], server.Guild.Find(1)!.Members);
    }

    // Guild 1 takes requests: leader 1, co-leaders 2 and 5, members 3 and 4, a request from 6; 7 belongs to no guild.
    public static TheoryData<long, string, string, int> Rules => new()
    {
        { 2, "modifyGuild", """{"guild_id":1,"uid":2,"comment":"c","type":1}""", 200 },
        { 2, "acceptJoinUser", """{"guild_id":1,"uid":2,"target_uid":6}""", 200 },
        { 2, "rejectJoinUser", """{"guild_id":1,"uid":2,"target_uid":6}""", 200 },
        { 2, "banGuildUser", """{"guild_id":1,"uid":3}""", 200 },
        { 2, "banGuildUser", """{"guild_id":1,"uid":5}""", 9004 },
        { 2, "banGuildUser", """{"guild_id":1,"uid":1}""", 9004 },
        { 2, "setUserCoLeader", """{"guild_id":1,"uid":2,"target_uid":3}""", 9004 },
        { 2, "setUserNormal", """{"guild_id":1,"uid":2,"target_uid":5}""", 9004 },
        { 3, "modifyGuild", """{"guild_id":1,"uid":3,"comment":"c","type":1}""", 9004 },
        { 3, "acceptJoinUser", """{"guild_id":1,"uid":3,"target_uid":6}""", 9004 },
        { 3, "rejectJoinUser", """{"guild_id":1,"uid":3,"target_uid":6}""", 9004 },
        { 3, "banGuildUser", """{"guild_id":1,"uid":4}""", 9004 },
        { 3, "setUserCoLeader", """{"guild_id":1,"uid":3,"target_uid":4}""", 9004 },
        { 1, "banGuildUser", """{"guild_id":1,"uid":2}""", 200 },
        { 1, "setUserCoLeader", """{"guild_id":1,"uid":1,"target_uid":3}""", 200 },
        { 1, "setUserNormal", """{"guild_id":1,"uid":1,"target_uid":2}""", 200 },
        { 1, "setUserNormal", """{"guild_id":1,"uid":1,"target_uid":1}""", 9004 },
        { 1, "banGuildUser", """{"guild_id":1,"uid":1}""", 9004 },
        { 1, "banGuildUser", """{"guild_id":1,"uid":7}""", 9003 },
        { 7, "modifyGuild", """{"guild_id":1,"uid":1}""", 9003 },
        { 7, "rejectJoinUser", """{"guild_id":1,"uid":1,"target_uid":6}""", 9003 },
        { 7, "leaveGuild", """{"guild_id":1,"uid":1}""", 9003 },
        { 1, "modifyGuild", """{"guild_id":99,"uid":1}""", 9002 },
    };

    /// <summary>
    /// Every row gets its own server, so rows may use up the same thing: both the accept and the
    /// reject by caller 2 need the one request of user 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public async Task EachGradeMayDoWhatItsRulesAllowAndARefusalChangesNothing(long caller, string operation, string record, int code)
    {
        await using var server = await Peer.StartServerAsync();
        var peers = new Dictionary<long, Peer>();
        foreach (var uid in new long[] { 1, 2, 3, 4, 5, 6, 7 }) peers[uid] = await Peer.SignInAsync(server, uid);
        try
        {
            Assert.Equal(200, await peers[1].GuildAsync("createGuild", """{"uid":1,"name":"g","type":1}"""));
            foreach (var uid in new long[] { 2, 3, 4, 5 })
            {
                // With three dollar signs, three braces mark the inserted value and the fourth
                // closes the JSON: uid 2 gives {"guild_id":1,"uid":2}. The join's code goes
                // unchecked here, as the accept below must return 200.
                await peers[uid].GuildAsync("joinGuild", $$$"""{"guild_id":1,"uid":{{{uid}}}}""");
                Assert.Equal(200, await peers[1].GuildAsync("acceptJoinUser", $$$"""{"guild_id":1,"uid":1,"target_uid":{{{uid}}}}"""));
            }
            // Promotion comes after acceptance because it applies to members. Two co-leaders are
            // needed to test equals: 2 may ban member 3 (200) but not co-leader 5 (9004).
            foreach (var uid in new long[] { 2, 5 })
                Assert.Equal(200, await peers[1].GuildAsync("setUserCoLeader", $$$"""{"guild_id":1,"uid":1,"target_uid":{{{uid}}}}"""));
            await peers[6].GuildAsync("joinGuild", """{"guild_id":1,"uid":6}""");
            // Taken after the whole setup, so that only the call under test can make a difference.
            var before = Describe(server);

            Assert.Equal(code, await peers[caller].GuildAsync(operation, record));

            // A refusal must leave the state as it was; for a 200 the code alone is checked.
            if (code != 200) Assert.Equal(before, Describe(server));
        }
        finally
        {
            // Runs before the server is disposed, as the `await using` variable is released only
            // when the method is left.
            foreach (var peer in peers.Values) peer.Dispose();
        }
    }

    /// <summary>
    /// One guild reads as id, comment, type and three bracketed lists: members, requests, bans. An
    /// empty list still prints its brackets, so a lone request moving into the members changes the
    /// text in two places.
    /// </summary>
    private static string Describe(DevServer server) => string.Join(" | ", server.Guild.Guilds.Select(g =>
        $"{g.GuildId} {g.Comment} {g.Type} [{string.Join(",", g.Members)}] [{string.Join(",", g.JoinRequests)}] [{string.Join(",", g.Bans)}]"));
}
