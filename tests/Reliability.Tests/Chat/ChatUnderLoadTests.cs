/*
 * Runs a full guild channel against an in-process server and checks delivery, order, threading and
 * reconnection. Join signs each player in and attaches handlers that record messages, opens,
 * closes and calls off the main thread. The test waits for all enter replies, fires every send
 * without awaiting, and compares what each player received with what each sender sent. It then
 * drops all connections from the server side and reconnects the same chat objects, so the recorded
 * counts carry on from the first half.
 */
using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Chat.Data;

namespace Pellory.Reliability.Tests.Chat;

/// <summary>Twenty players in one guild channel of the devserver, each sending a hundred messages.</summary>
public sealed class ChatUnderLoadTests
{
    /// <summary>
    /// Each player receives its own messages too: 20 x 100 = 2000 per player, 40,000 deliveries in
    /// all.
    /// </summary>
    private const int Players = 20, MessagesEach = 100;
    private const string Channel = "load-7";
    private const long FirstUid = 3000;

    [Fact]
    public async Task EveryPlayerGetsEveryMessageOnceInEachSendersOrderAndAllReconnectAfterTheServerDropsThem()
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        // ToList makes every Join run once, here; a lazy sequence would sign in and connect again
        // at each enumeration.
        var players = Enumerable.Range(0, Players).Select(i => Join(rig, i)).ToList();
        // Every enter reply is in before the first message, so none of them can replay a message that also arrives live.
        rig.RunUntil(() => players.All(p => p.Entered) && EnterReplies(rig) == Players);

        // Every player sends all of its messages at once, without waiting for the one before.
        List<Task<EnumSendResult>> sends = [];
        // The outer loop is the round, so senders interleave while each one's own messages go out
        // in rising order, which the order check relies on.
        for (var round = 0; round < MessagesEach; round++)
            foreach (var player in players)
                sends.Add(player.Chat.SendMessage(EnumMessage.MESSAGE, Text(player.Index, round)));
        rig.Wait(Task.WhenAll(sends));
        // At least, not exactly, so a duplicate cannot hang the wait. The 20 extra frames let late
        // duplicates arrive before the exact count is checked.
        rig.RunUntil(() => players.All(p => p.Received.Count >= Players * MessagesEach));
        rig.Engine.RunFrames(20);

        Assert.All(sends, s => Assert.Equal(EnumSendResult.SUCCESS, s.Result));
        foreach (var player in players)
        {
            Assert.Equal(Players * MessagesEach, player.Received.Count);
            // GroupBy keeps arrival order inside each group, so this tests order per sender and
            // leaves the mix between senders free.
            var bySender = player.Received.GroupBy(m => m.uid).ToDictionary(g => g.Key, g => g.Select(m => m.message).ToList());
            Assert.Equal(Players, bySender.Count);
            foreach (var sender in players)
                Assert.Equal([.. Enumerable.Range(0, MessagesEach).Select(r => Text(sender.Index, r))], bySender[sender.Uid]);
        }
        Assert.Equal(0, players.Sum(p => p.OffMainThread));

        Assert.Equal(Players, rig.Server.Chat.DropConnections(Channel));
        // Waits for both the close event and the closed state, so Connect is not called on a chat
        // that is still closing.
        rig.RunUntil(() => players.All(p => p.Closes.Count == 1 && p.Chat.SocketState == EnumChatSocketState.CLOSED));
        Assert.All(players, p => Assert.Equal([false], p.Closes));

        foreach (var player in players) player.Chat.Connect();
        rig.RunUntil(() => rig.Server.Chat.ConnectionCount(Channel) == Players && players.All(p => p.Chat.SocketState == EnumChatSocketState.OPEN));
        Assert.Equal(EnumSendResult.SUCCESS, rig.Wait(players[0].Chat.SendMessage(EnumMessage.MESSAGE, "back")));
        // Received still holds the first 2000 messages, so the new one is found by its text, not
        // by a count.
        rig.RunUntil(() => players.All(p => p.Received.Any(m => m.message == "back")));
        // One open from joining and one from reconnecting: 2 x 20 = 40.
        Assert.Equal(2 * Players, players.Sum(p => p.Opens));
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
        Assert.Equal(0, players.Sum(p => p.OffMainThread));
    }

    private static int EnterReplies(ServiceRig rig) =>
        rig.Log.Messages(LogLevel.Information).Count(m => m.Contains("OnMessageText! {\"action\":\"enter\",", StringComparison.Ordinal));

    private static string Text(int sender, int round) => string.Create(CultureInfo.InvariantCulture, $"{sender}:{round}");

    private static Player Join(ServiceRig rig, int index)
    {
        var uid = FirstUid + index;
        rig.SignIn(uid);
        var chat = VntChat.CreateGuildChat("player" + index.ToString(CultureInfo.InvariantCulture), Channel)
            ?? throw new InvalidOperationException("The facade refused a signed-in player.");
        var player = new Player(index, uid, chat);
        // Handlers are attached before Connect, so the first open and any early message are
        // recorded.
        chat.OnMessage += m =>
        {
            player.Received.Add(m);
            if (!rig.Engine.Loop.IsMainThread) player.OffMainThread++;
        };
        chat.OnClose += player.Closes.Add;
        chat.OnOpen += () => player.Opens++;
        chat.Connect();
        return player;
    }

    private sealed class Player(int index, long uid, IChat chat)
    {
        public int Index { get; } = index;

        public long Uid { get; } = uid;

        public IChat Chat { get; } = chat;

        public List<ReceiveMessage> Received { get; } = [];

        public List<bool> Closes { get; } = [];

        public int Opens { get; set; }

        public int OffMainThread { get; set; }

        /// <summary>Open, and its open handler (which sends the enter request) has run.</summary>
        public bool Entered => Chat.SocketState == EnumChatSocketState.OPEN && Opens == 1;
    }
}
