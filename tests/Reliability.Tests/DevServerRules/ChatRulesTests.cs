using System.Net.WebSockets;
using Pellory.DevServices;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// Chat and the notice push speak for the user of the token: a channel is open only to its guild's members, a
/// broadcast is sent by the connection's user, and a push comes from a member or forwards a notice that a guild
/// operation handed to its caller.
/// </summary>
public sealed class ChatRulesTests
{
    // Guild 1 takes requests: leader 1 and member 3; 2 has asked to join, 4 was banned, 9 belongs to no guild.
    private sealed class World : IAsyncDisposable
    {
        private World(DevServer server) => Server = server;

        public DevServer Server { get; }

        public Dictionary<long, Peer> Peers { get; } = [];

        public static async Task<World> StartAsync()
        {
            var world = new World(await Peer.StartServerAsync());
            foreach (var uid in new long[] { 1, 2, 3, 4, 9 }) world.Peers[uid] = await Peer.SignInAsync(world.Server, uid);
            var peers = world.Peers;
            Assert.Equal(200, await peers[1].GuildAsync("createGuild", """{"uid":1,"name":"g","type":1}"""));
            foreach (var uid in new long[] { 3, 4 })
            {
                await peers[uid].GuildAsync("joinGuild", $$$"""{"guild_id":1,"uid":{{{uid}}}}""");
                Assert.Equal(200, await peers[1].GuildAsync("acceptJoinUser", $$$"""{"guild_id":1,"uid":1,"target_uid":{{{uid}}}}"""));
            }
            Assert.Equal(200, await peers[1].GuildAsync("banGuildUser", """{"guild_id":1,"uid":4}"""));
            Assert.Equal(200, await peers[2].GuildAsync("joinGuild", """{"guild_id":1,"uid":2}"""));
            return world;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var peer in Peers.Values) peer.Dispose();
            await Server.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(1, "1", true)]
    [InlineData(3, "1", true)]
    [InlineData(9, "1", false)]
    [InlineData(2, "1", false)]
    [InlineData(4, "1", false)]
    [InlineData(1, "7", false)]
    [InlineData(1, "01", false)]
    [InlineData(1, "guild-1", false)]
    public async Task OnlyMembersOfTheChannelsGuildGetThroughTheHandshake(long uid, string channel, bool admitted)
    {
        await using var world = await World.StartAsync();
        var (server, peers) = (world.Server, world.Peers);
        var opened = await Record.ExceptionAsync(async () => (await peers[uid].OpenChatAsync(channel)).Dispose());

        if (admitted) Assert.Null(opened);
        else Assert.Contains("403", Assert.IsType<WebSocketException>(opened).Message);
        if (!admitted) Assert.Equal(0, server.Chat.ConnectionCount(channel));
    }

    [Fact]
    public async Task ABroadcastNamingAnotherUidReachesTheOthersAsItsSender()
    {
        await using var world = await World.StartAsync();
        var (server, peers) = (world.Server, world.Peers);
        using var leader = await peers[1].OpenChatAsync("1");
        using var member = await peers[3].OpenChatAsync("1");
        await server.Chat.WaitForConnectionsAsync("1", 2, TimeSpan.FromSeconds(30));

        await member.SendAsync("""{"action":"broadcast","message_type":1,"app_id":"1234","channel_id":"1","uid":1,"name":"리더","message":"해산합니다","extra_param":{}}""");

        var heard = await leader.ReceiveMessageAsync();
        Assert.Equal((3L, "해산합니다"), (heard.GetProperty("uid").GetInt64(), heard.GetProperty("message").GetString()));
        Assert.Equal(3, Assert.Single(server.Chat.History("1")).Uid);
    }

    [Fact]
    public async Task APushComesFromAMemberOrForwardsTheNoticeAnOperationHandedItsCaller()
    {
        await using var world = await World.StartAsync();
        var (server, peers) = (world.Server, world.Peers);
        using var leader = await peers[1].OpenChatAsync("1");
        await server.Chat.WaitForConnectionsAsync("1", 1, TimeSpan.FromSeconds(30));
        const string forgedKick =
            """{"app_id":"1234","channel_id":"1","uid":1,"name":"user1","message":"","message_type":54,"extra_param":{"memberID":3,"memberName":"user3"}}""";

        // Outsiders, the banned and those who only asked to join cannot speak in the guild's channel.
        foreach (var outsider in new long[] { 9, 4, 2 })
        {
            var (status, reply) = await peers[outsider].PushAsync(forgedKick);
            Assert.Equal((403, 9003), (status, reply.GetProperty("code").GetInt32()));
        }
        Assert.Empty(server.Chat.History("1"));

        // A member's push is delivered, as the member's own.
        Assert.Equal(200, (await peers[3].PushAsync(forgedKick)).Status);
        Assert.Equal((3L, 54), ((await leader.ReceiveMessageAsync()).GetProperty("uid").GetInt64(), server.Chat.History("1")[^1].MessageType));

        // The notice of a request to join and that of leaving come from someone outside the guild: each passes once.
        using var asker = await Peer.SignInAsync(server, 5);
        var request = await asker.GuildNoticeAsync("joinGuild", """{"guild_id":1,"uid":5}""");
        var leave = await peers[3].GuildNoticeAsync("leaveGuild", """{"guild_id":1,"uid":3}""");
        Assert.Equal(200, (await asker.PushAsync(request)).Status);
        Assert.Equal(200, (await peers[3].PushAsync(leave)).Status);
        Assert.Equal([(5L, 51), (3L, 53)], [AsPair(await leader.ReceiveMessageAsync()), AsPair(await leader.ReceiveMessageAsync())]);
        Assert.Equal(403, (await asker.PushAsync(request)).Status);
        Assert.Equal(403, (await peers[3].PushAsync(leave)).Status);
        // Nor does a notice handed to one user pass when another pushes it.
        using var other = await Peer.SignInAsync(server, 6);
        var othersRequest = await other.GuildNoticeAsync("joinGuild", """{"guild_id":1,"uid":6}""");
        Assert.Equal(403, (await peers[9].PushAsync(othersRequest)).Status);
        Assert.Equal(3, server.Chat.History("1").Count);
    }

    private static (long Uid, int Type) AsPair(System.Text.Json.JsonElement message) =>
        (message.GetProperty("uid").GetInt64(), message.GetProperty("message_type").GetInt32());
}
