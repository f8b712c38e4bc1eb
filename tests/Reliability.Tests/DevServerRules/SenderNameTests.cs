using Pellory.DevServices.Guild;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A broadcast carries its sender's own name, whatever name the frame gives: a member's guild nickname, or on an open
/// channel the name its connection first spoke with, fixed for that connection.
/// </summary>
public sealed class SenderNameTests
{
    // Guild 1 has leader 1 and member 3; 9 belongs to no guild; channel "9" is open to everyone.
    [Theory]
    [InlineData(3, OneGuild.Channel, new[] { "user1", "운영자", "" }, new[] { "user3", "user3", "user3" })]
    [InlineData(9, OneGuild.OpenChannel, new[] { "철수", "user1", "" }, new[] { "철수", "철수", "철수" })]
    [InlineData(3, OneGuild.OpenChannel, new[] { "영희", "user3" }, new[] { "영희", "영희" })]
    public async Task ABroadcastNamingAnyoneElseGoesOutUnderTheSendersOwnName(long sender, string channel, string[] names, string[] heard)
    {
        await using var world = await OneGuild.StartAsync(members: [3], others: 9);
        using var speaker = await world.OpenAsync(sender, channel);
        using var listener = await world.OpenAsync(1, channel);

        foreach (var name in names) await speaker.BroadcastAsync("안녕", name);

        List<string?> got = [];
        foreach (var _ in names) got.Add((await listener.ReceiveMessageAsync()).GetProperty("name").GetString());
        Assert.Equal(heard, got);
        Assert.Equal(heard, world.Server.Chat.History(channel).Select(m => m.Name));
    }

    [Fact]
    public async Task EachConnectionKeepsTheNameItsFirstBroadcastWentOutUnder()
    {
        await using var world = await OneGuild.StartAsync(members: [], others: 9);
        using var first = await world.OpenAsync(9, OneGuild.OpenChannel);
        using var second = await world.OpenAsync(9, OneGuild.OpenChannel);

        // A broadcast that is refused speaks for no one and fixes no name.
        await first.BroadcastAsync(new string('x', 201), "가짜");
        await first.BroadcastAsync("a", "철수");
        await second.BroadcastAsync("b", "영희");
        await second.BroadcastAsync("c", "철수");
        await first.BroadcastAsync("d", "영희");

        List<(string?, string?)> heard = [];
        for (var i = 0; i < 4; i++)
        {
            var message = await first.ReceiveMessageAsync();
            heard.Add((message.GetProperty("message").GetString(), message.GetProperty("name").GetString()));
        }
        Assert.Equal([("a", "철수"), ("b", "영희"), ("c", "영희"), ("d", "철수")], heard.Order());
    }

    private const int Speaker = 901, Listener = 902;
    private const string Lobby = "lobby";

    // The client's nickname and the one it changes to later, then what the others hear.
    [Theory]
    [InlineData(false, "user901")]
    [InlineData(true, "철수")]
    public async Task WhatAClientHearsIsTheSendersOwnNameEvenAfterItChangesItsNickname(bool openChannel, string heardName)
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Lobby]);
        rig.SignIn(Speaker);
        var (created, _) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Speaker, 1, "여우굴", "", GuildState.OpenType, 0)));
        var channel = openChannel ? Lobby : GuildState.ChannelOf(created!.data.guild_id);
        var speaker = ClientChat.Connect(rig, "철수", channel).Chat;
        rig.SignIn(Listener);
        if (!openChannel) Assert.Equal(SUCCESS, rig.Wait(VantorGuild.JoinGuild(new JoinGuildReq(created!.data.guild_id, Listener))).Code);
        var heard = ClientChat.Connect(rig, "듣는이", channel).Heard;

        Assert.Equal(EnumSendResult.SUCCESS, rig.Wait(speaker.SendMessage(EnumMessage.MESSAGE, "안녕")));
        speaker.ChangeNickname("운영자");
        Assert.Equal(EnumSendResult.SUCCESS, rig.Wait(speaker.SendMessage(EnumMessage.MESSAGE, "공지입니다")));
        rig.RunUntil(() => heard.Count(m => m.uid == Speaker) == 2);

        Assert.Equal([("안녕", heardName), ("공지입니다", heardName)], heard.Where(m => m.uid == Speaker).Select(m => (m.message, m.name)));
    }
}
