using Pellory.DevServices;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A devserver with guild 1, which takes join requests, led by user 1 with the given members, and a signed-in peer for
/// every user named; channel <see cref="OpenChannel"/> is open to every signed-in user.
/// </summary>
internal sealed class OneGuild : IAsyncDisposable
{
    public const string Channel = "1", OpenChannel = "9";

    private OneGuild(DevServer server) => Server = server;

    public DevServer Server { get; }

    public Dictionary<long, Peer> Peers { get; } = [];

    public static async Task<OneGuild> StartAsync(long[] members, params long[] others)
    {
        var world = new OneGuild(await Peer.StartServerAsync(new DevServerOptions { OpenChannels = [OpenChannel] }));
        foreach (var uid in members.Prepend(1).Concat(others)) world.Peers[uid] = await Peer.SignInAsync(world.Server, uid);
        Assert.Equal(200, await world.Peers[1].GuildAsync("createGuild", """{"uid":1,"name":"g","type":1}"""));
        foreach (var uid in members)
        {
            Assert.Equal(200, await world.Peers[uid].GuildAsync("joinGuild", $$$"""{"guild_id":1,"uid":{{{uid}}}}"""));
            Assert.Equal(200, await world.Peers[1].GuildAsync("acceptJoinUser", $$$"""{"guild_id":1,"uid":1,"target_uid":{{{uid}}}}"""));
        }
        return world;
    }

    /// <summary>Opens the chat of <paramref name="channel"/> as <paramref name="uid"/> and waits until the server counts the connection.</summary>
    public async Task<ChatSocket> OpenAsync(long uid, string channel)
    {
        var before = Server.Chat.ConnectionCount(channel);
        var socket = await Peers[uid].OpenChatAsync(channel);
        await Server.Chat.WaitForConnectionsAsync(channel, before + 1, TimeSpan.FromSeconds(30));
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var peer in Peers.Values) peer.Dispose();
        await Server.DisposeAsync();
    }
}
