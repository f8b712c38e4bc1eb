/*
 * Removes members from a guild by leaving or by ban and follows what happens to chat connections
 * opened while they still belonged to it. Two tests use raw sockets, which can send after the
 * removal and read the close status; the third drives the real client through a `ServiceRig` and
 * sees the close as events, log and send results. Connections are opened before the removal, since
 * the handshake refuses a user who is no longer a member.
 */
using System.Globalization;
using System.Net.WebSockets;
using Pellory.DevServices.Guild;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// Membership holds for the life of a chat connection: a member who leaves its guild or is banned from it is closed on
/// the guild's channel with 1008 and the reason, and what its connection still sends is refused and never stored.
/// </summary>
public sealed class MembershipTests
{
    /// <summary>
    /// Picks who acts: for `Leave` the member calls with its own token, for `Ban` the leader calls
    /// and the record's uid names the target. It is public because public test methods take it as a
    /// parameter.
    /// </summary>
    public enum Removal { Leave, Ban }

    [Theory]
    [InlineData(Removal.Leave, GuildState.LeftReason)]
    [InlineData(Removal.Ban, GuildState.BannedReason)]
    public async Task ARemovedMemberIsClosedOnTheGuildsChannelAndWhatItSendsAfterwardsReachesNoOne(Removal removal, string reason)
    {
        await using var world = await OneGuild.StartAsync(members: [3]);
        using var leader = await world.OpenAsync(1, OneGuild.Channel);
        using var member = await world.OpenAsync(3, OneGuild.Channel);
        // The same user on a second channel, as a control: it shows that the close goes by channel
        // and not by user alone.
        using var memberElsewhere = await world.OpenAsync(3, OneGuild.OpenChannel);

        Assert.Equal(200, removal == Removal.Leave
            ? await world.Peers[3].GuildAsync("leaveGuild", """{"guild_id":1,"uid":3}""")
            : await world.Peers[1].GuildAsync("banGuildUser", """{"guild_id":1,"uid":3}"""));
        // Sent after the reply, before this side has read the close: the server reads it, and must refuse it.
        await member.BroadcastAsync("아직 여기 있어요");

        // A sender hears its own broadcasts, so an accepted one would show up here as "received".
        // Reading to the end must come first, as the socket has no close status until the close
        // frame is read.
        Assert.DoesNotContain(await member.ReadToCloseAsync(), t => t.Contains("\"received\"", StringComparison.Ordinal));
        Assert.Equal((WebSocketCloseStatus.PolicyViolation, reason), (member.Socket.CloseStatus, member.Socket.CloseStatusDescription));
        await leader.BroadcastAsync("after");
        // The leader takes the first "received" frame, so a broadcast of the removed member that
        // had got through would turn up here instead of "after".
        Assert.Equal("after", (await leader.ReceiveMessageAsync()).GetProperty("message").GetString());
        Assert.DoesNotContain(world.Server.Chat.History(OneGuild.Channel), m => m.Uid == 3);

        // Its connection to a channel open to everyone is not the guild's and stays.
        await memberElsewhere.BroadcastAsync("open");
        Assert.Equal("open", (await memberElsewhere.ReceiveMessageAsync()).GetProperty("message").GetString());
        var again = await Record.ExceptionAsync(() => world.Peers[3].OpenChatAsync(OneGuild.Channel));
        Assert.Contains("403", Assert.IsType<WebSocketException>(again).Message);
    }

    [Fact]
    public async Task OnlyTheRemovedMembersConnectionsCloseAndTheLastMemberLeavingClosesItsOwn()
    {
        await using var world = await OneGuild.StartAsync(members: [3, 4]);
        using var leader = await world.OpenAsync(1, OneGuild.Channel);
        using var banned = await world.OpenAsync(3, OneGuild.Channel);
        // A second connection of the same user on the same channel; both have to close. A socket
        // left open fails the test, as each receive gives up after 30 seconds.
        using var bannedTwice = await world.OpenAsync(3, OneGuild.Channel);
        using var other = await world.OpenAsync(4, OneGuild.Channel);

        Assert.Equal(200, await world.Peers[1].GuildAsync("banGuildUser", """{"guild_id":1,"uid":3}"""));
        await banned.ReadToCloseAsync();
        await bannedTwice.ReadToCloseAsync();
        await other.BroadcastAsync("still a member");
        // `BroadcastAsync` sends uid 1 and the name "n", yet "user4" arrives: the server fills in
        // the name of the connection's user.
        Assert.Equal("user4", (await leader.ReceiveMessageAsync()).GetProperty("name").GetString());

        // User 4 goes first, so that the leader is the last member when it leaves and the guild
        // ceases to exist with it.
        Assert.Equal(200, await world.Peers[4].GuildAsync("leaveGuild", """{"guild_id":1,"uid":4}"""));
        Assert.Equal(200, await world.Peers[1].GuildAsync("leaveGuild", """{"guild_id":1,"uid":1}"""));
        await other.ReadToCloseAsync();
        await leader.ReadToCloseAsync();
        Assert.Equal([GuildState.LeftReason, GuildState.LeftReason], [other.Socket.CloseStatusDescription, leader.Socket.CloseStatusDescription]);
        Assert.Null(world.Server.Guild.Find(1));
    }

    private const int Leader = 701, Member = 702;

    /// <summary>
    /// The number is the `message_type` of the notice the guild hears: 53 for leaving, 54 for a
    /// ban. The test never pushes it; it comes out of the client's own guild call.
    /// </summary>
    [Theory]
    [InlineData(Removal.Leave, 53)]
    [InlineData(Removal.Ban, 54)]
    public async Task TheClientOfARemovedMemberSeesItsChatClosedWhileTheGuildHearsTheNotice(Removal removal, int noticeType)
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(Leader);
        // An open guild makes the join below a membership at once, with no accept by the leader.
        var (created, _) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Leader, 1, "여우굴", "", GuildState.OpenType, 0)));
        var guildId = created!.data.guild_id;
        var channel = GuildState.ChannelOf(guildId);
        rig.SignIn(Member);
        Assert.Equal(SUCCESS, rig.Wait(VantorGuild.JoinGuild(new JoinGuildReq(guildId, Member))).Code);
        var member = ClientChat.Connect(rig, "멤버", channel);
        // The facade makes a chat for the account signed in at that moment, so each `Connect`
        // follows its own sign-in; the member's open chat outlasts the switch.
        rig.SignIn(Leader);
        var leader = ClientChat.Connect(rig, "리더", channel);
        // Waits for the server's own count, so that both connections are registered before the
        // removal.
        rig.RunUntil(() => rig.Server.Chat.ConnectionCount(channel) == 2);

        // The leader signed in last, so only leaving needs a switch of account.
        if (removal == Removal.Leave) rig.SignIn(Member);
        var code = removal == Removal.Leave
            ? rig.Wait(VantorGuild.LeaveGuild(new LeaveGuildReq(guildId, Member))).Code
            : rig.Wait(VantorGuild.BanGuildUser(new BanGuildUserReq(guildId, Member))).Code;
        Assert.Equal(SUCCESS, code);
        // The member sends nothing: the server closes its chat on its own, and the guild hears the notice.
        rig.RunUntil(() => member.Closes.Count == 1 && leader.Heard.Any(m => m.message_type == noticeType));

        Assert.Equal([false], member.Closes);
        Assert.True(rig.Log.Contains(string.Create(CultureInfo.InvariantCulture, $"[Chat] '{channel}' Connection closed! : 1008"), LogLevel.Information));
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, rig.Wait(member.Chat.SendMessage(EnumMessage.MESSAGE, "안녕")));
        // Connecting again ends in a second close instead of an open chat, and the one connection
        // still counted is the leader's.
        member.Chat.Connect();
        rig.RunUntil(() => member.Closes.Count == 2);
        Assert.Equal(1, rig.Server.Chat.ConnectionCount(channel));
        // The filter on type matters: a leave notice carries the member's uid too, and only
        // ordinary messages must be missing.
        Assert.DoesNotContain(leader.Heard, m => m.uid == Member && m.message_type == (int)EnumMessage.MESSAGE);
    }
}
