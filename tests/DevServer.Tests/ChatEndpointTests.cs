/*
 * Checks the devserver's chat over real WebSockets. A handshake needs an issued token, a channel
 * and an app_id; afterwards a client sends JSON frames whose action is broadcast, enter or
 * history, and the server answers or passes them on within the channel. Tests also steer the
 * server from its own side through Server.Chat: adding messages, closing or dropping connections
 * and sending broken frames. The last tests cover guild notices, which arrive by HTTP push and
 * come out on the guild's chat channel. Since connecting and disconnecting are asynchronous, tests
 * wait for connection counts before they rely on them.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Pellory.DevServices.Chat;
using Pellory.DevServices.Guild;

namespace Pellory.DevServices.Tests;

public class ChatEndpointTests : ServerTest
{
    /// <summary>
    /// Holds Korean text to show that characters outside ASCII survive the way through the server,
    /// and an extra_param object that must come back unchanged.
    /// </summary>
    private const string Broadcast =
        "{\"action\":\"broadcast\",\"message_type\":1,\"app_id\":\"1234\",\"channel_id\":\"1\",\"uid\":7,\"name\":\"일곱\",\"message\":\"안녕 hi\",\"extra_param\":{\"k\":\"v\"}}";

    // Channels that need no guild, so that these tests of the frames can join them as any user.
    protected override DevServerOptions Options => base.Options with { OpenChannels = ["1", "2", "g1"] };

    /// <summary>
    /// Issues a new token per call, so several clients can join under different uids. The handshake
    /// may finish before the server counts the connection, so tests that depend on the count wait
    /// for it.
    /// </summary>
    private Task<ChatClient> ConnectAsync(string channel, long uid = 7) =>
        ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + Server.Auth.IssueToken(uid), channel);

    /// <summary>
    /// Each row lacks or spoils one thing and keeps the rest right, so the refusal has one cause.
    /// {0} is replaced by an issued token, and the first column labels the failure.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> RefusedHandshakes => new()
    {
        { "no token", null, "1", "1234" },
        { "token not issued", "Bearer made.up.token", "1", "1234" },
        { "token without Bearer", "{0}", "1", "1234" },
        { "no channel", "Bearer {0}", null, "1234" },
        { "no app_id", "Bearer {0}", "1", null },
    };

    [Theory]
    [MemberData(nameof(RefusedHandshakes))]
    public async Task HandshakeWithoutTokenChannelOrAppIdIsRefusedWith401(string why, string? authorization, string? channel, string? appId)
    {
        var token = Server.Auth.IssueToken(7);

        var refused = await Assert.ThrowsAsync<WebSocketException>(() =>
            ChatClient.ConnectAsync(Server.ChatGuildUrl, authorization is null ? null : string.Format(authorization, token), channel, appId));

        // ClientWebSocket reports a refused upgrade as an exception, and the HTTP status is read
        // from its message.
        Assert.True(refused.Message.Contains("401"), why);
        Assert.Equal(0, Server.Chat.ConnectionCount("1"));
    }

    [Fact]
    public async Task HandshakeHeadersAreRecorded()
    {
        await using var chat = await ConnectAsync("g1");

        var handshake = Assert.Single(Server.Received(Endpoint.Chat));
        // ChatClient sends isDayFirstGuild as "1" on each handshake, whereas channel and app_id
        // come from its arguments.
        Assert.Equal(("g1", "1234", "1"), (handshake.Header("channel"), handshake.Header("app_id"), handshake.Header("isDayFirstGuild")));
        Assert.StartsWith("Bearer ", handshake.Header("authorization"));
    }

    [Fact]
    public async Task BroadcastReachesEveryConnectionOfTheChannelAndNoOther()
    {
        await using var sender = await ConnectAsync("1");
        await using var listener = await ConnectAsync("1", uid: 8);
        await using var elsewhere = await ConnectAsync("2", uid: 9);
        // A broadcast goes to the connections present at that moment, so all three must be
        // registered before it is sent.
        await Server.Chat.WaitForConnectionsAsync("1", 2, Patience);
        await Server.Chat.WaitForConnectionsAsync("2", 1, Patience);

        await sender.SendAsync(Broadcast);
        var heard = await listener.ReceiveJsonAsync();
        var echoed = await sender.ReceiveJsonAsync();
        // Asks for a reply on channel 2 after the broadcast has been heard. If the broadcast had
        // leaked there, it would be the first frame read below, and its action would be "received"
        // instead of "enter".
        await elsewhere.SendAsync("{\"action\":\"enter\",\"app_id\":\"1234\",\"uid\":9}");

        // The order of the properties is checked too, not just their presence.
        Assert.Equal(["action", "timestamp", "uid", "name", "message_type", "message", "extra_param"], heard.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("received", 7L, "일곱", 1, "안녕 hi", "{\"k\":\"v\"}"), (heard.GetProperty("action").GetString(), heard.GetProperty("uid").GetInt64(),
            heard.GetProperty("name").GetString(), heard.GetProperty("message_type").GetInt32(), heard.GetProperty("message").GetString(),
            heard.GetProperty("extra_param").GetRawText()));
        // The sender gets the very same text as the others, timestamp included, so a client can
        // treat its own messages like anyone else's.
        Assert.Equal(heard.GetRawText(), echoed.GetRawText());
        var stored = Assert.Single(Server.Chat.History("1"));
        Assert.Equal(stored.Timestamp, heard.GetProperty("timestamp").GetInt64());
        Assert.Equal("enter", (await elsewhere.ReceiveJsonAsync()).GetProperty("action").GetString());
        // Frames keeps the raw incoming text of all channels; the filter leaves out the enter
        // frame sent on channel 2.
        Assert.Equal(Broadcast, Server.Chat.Frames.Single(f => f.Channel == "1").Text);
    }

    [Fact]
    public async Task BroadcastWithoutExtraParamSendsAnEmptyObject()
    {
        await using var chat = await ConnectAsync("1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);

        // The action is in capitals on purpose: its case does not matter. An empty message is
        // accepted as well.
        await chat.SendAsync("{\"action\":\"BROADCAST\",\"message_type\":52,\"uid\":7,\"name\":\"n\",\"message\":\"\"}");

        var heard = await chat.ReceiveJsonAsync();
        Assert.Equal((52, "{}"), (heard.GetProperty("message_type").GetInt32(), heard.GetProperty("extra_param").GetRawText()));
    }

    /// <summary>
    /// With three messages stored, a page of 20 holds them all and is the last; a page of 2 holds
    /// "c" and "b" and leaves "a" for a later page.
    /// </summary>
    [Theory]
    [InlineData(20, true, new[] { "c", "b", "a" })]
    [InlineData(2, false, new[] { "c", "b" })]
    public async Task EnterIsAnsweredWithRecentMessagesNewestFirst(int pageSize, bool isLastPage, string[] expected)
    {
        Server.Chat.PageSize = pageSize;
        foreach (var text in new[] { "a", "b", "c" }) Server.Chat.AddMessage("1", 7, "n", text);
        await using var chat = await ConnectAsync("1");

        await chat.SendAsync("{\"action\":\"enter\",\"app_id\":\"1234\",\"uid\":7}");

        var reply = await chat.ReceiveJsonAsync();
        Assert.Equal(["action", "history"], reply.EnumerateObject().Select(p => p.Name));
        var history = reply.GetProperty("history");
        Assert.Equal(expected, history.GetProperty("items").EnumerateArray().Select(m => m.GetProperty("message").GetString()));
        Assert.Equal(isLastPage, history.GetProperty("isLastPage").GetBoolean());
        // lastItemTime is the timestamp of the oldest item on the page, which is the last one
        // because the newest comes first. A client sends it back to ask for older messages.
        Assert.Equal(history.GetProperty("items")[expected.Length - 1].GetProperty("timestamp").GetInt64(), history.GetProperty("lastItemTime").GetInt64());
    }

    /// <summary>
    /// With the default page size, 45 messages give 45 to 26, then 25 to 6, then 5 to 1, and then
    /// an empty page.
    /// </summary>
    [Fact]
    public async Task HistoryPagesGoBackToTheLastPage()
    {
        for (var i = 1; i <= 45; i++) Server.Chat.AddMessage("1", 7, "n", i.ToString());
        await using var chat = await ConnectAsync("1");

        var pages = new List<(string[] Items, bool IsLastPage)>();
        // Zero asks for the newest page; later rounds pass the time of the oldest message seen so
        // far.
        var lastItemTime = 0L;
        for (var i = 0; i < 4; i++)
        {
            await chat.SendAsync($"{{\"action\":\"history\",\"app_id\":\"1234\",\"uid\":7,\"channel_id\":\"1\",\"lastItemTime\":{lastItemTime}}}");
            var page = await chat.ReceiveJsonAsync();
            // Here the page fields stand at the top level, while the enter reply nests them under
            // "history".
            Assert.Equal(["action", "isLastPage", "lastItemTime", "items"], page.EnumerateObject().Select(p => p.Name));
            var times = page.GetProperty("items").EnumerateArray().Select(m => m.GetProperty("timestamp").GetInt64()).ToArray();
            Assert.Equal(times.OrderDescending(), times);
            // An empty page has no oldest item and reports -1.
            Assert.Equal(times.Length == 0 ? -1 : times[^1], page.GetProperty("lastItemTime").GetInt64());
            // An empty page leaves the cursor alone, as there is no last element to index and -1
            // is no time to continue from.
            if (times.Length > 0) lastItemTime = times[^1];
            pages.Add(([.. page.GetProperty("items").EnumerateArray().Select(m => m.GetProperty("message").GetString()!)], page.GetProperty("isLastPage").GetBoolean()));
        }

        // Each tuple is item count, first message and last-page flag. The second page starts at
        // "25" and not "26", so the message at the cursor is not repeated.
        Assert.Equal([(20, "45", false), (20, "25", false), (5, "5", true), (0, "", true)],
            pages.Select(p => (p.Items.Length, p.Items.FirstOrDefault() ?? "", p.IsLastPage)));
        Assert.Equal("1", pages[2].Items[^1]);
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a missing, mistyped or unknown action, to
    /// known actions with a field of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("{\"action\":7}")]
    [InlineData("{\"action\":\"dance\"}")]
    [InlineData("{\"action\":\"broadcast\",\"uid\":\"seven\"}")]
    [InlineData("{\"action\":\"broadcast\",\"uid\":7,\"extra_param\":[1]}")]
    [InlineData("{\"action\":\"history\",\"lastItemTime\":\"yesterday\"}")]
    public async Task UnreadableFrameIsAnsweredWithAnErrorFrameAndTheConnectionStaysUsable(string frame)
    {
        await using var chat = await ConnectAsync("1");

        await chat.SendAsync(frame);
        var error = await chat.ReceiveJsonAsync();
        // A normal request on the same socket shows that the error did not end the connection.
        await chat.SendAsync("{\"action\":\"enter\",\"app_id\":\"1234\",\"uid\":7}");

        Assert.Equal(["action", "statusCode", "message", "data"], error.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("error", 400, "{}"), (error.GetProperty("action").GetString(), error.GetProperty("statusCode").GetInt32(), error.GetProperty("data").GetRawText()));
        Assert.NotEmpty(error.GetProperty("message").GetString()!);
        Assert.Equal("enter", (await chat.ReceiveJsonAsync()).GetProperty("action").GetString());
        // The refused broadcasts must not have been stored either.
        Assert.Empty(Server.Chat.History("1"));
    }

    [Fact]
    public async Task BinaryFrameIsAnsweredWithAnErrorFrame()
    {
        await using var chat = await ConnectAsync("1");

        // Uses the socket directly because ChatClient.SendAsync sends text frames only.
        await chat.Socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);

        Assert.Equal("error", (await chat.ReceiveJsonAsync()).GetProperty("action").GetString());
    }

    [Fact]
    public async Task OversizedFrameClosesWithMessageTooBig()
    {
        await using var chat = await ConnectAsync("1");

        // The 70,000 letters take one byte each, which puts the frame over the server's limit.
        // Unlike an unreadable frame, this one ends the connection.
        await chat.SendAsync("{\"action\":\"broadcast\",\"message\":\"" + new string('x', 70_000) + "\"}");

        Assert.Null(await chat.ReceiveTextAsync());
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, chat.Socket.CloseStatus);
    }

    /// <summary>
    /// 1000 is the standard normal closure; 4001 lies in the range 4000 to 4999 kept for private
    /// use, so it has no name in WebSocketCloseStatus and is checked through a cast.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(4001)]
    public async Task ServerCloseCarriesTheGivenCode(int code)
    {
        await using var chat = await ConnectAsync("1");
        await using var other = await ConnectAsync("2");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);
        await Server.Chat.WaitForConnectionsAsync("2", 1, Patience);

        await Server.Chat.CloseConnectionsAsync(code, "1", "bye");

        // Reading the close frame gives null, and only then are the close status and description
        // set on the socket.
        Assert.Null(await chat.ReceiveTextAsync());
        Assert.Equal(((WebSocketCloseStatus)code, "bye"), (chat.Socket.CloseStatus!.Value, chat.Socket.CloseStatusDescription));
        // Sends the client's half of the closing handshake. DisposeAsync would not do it, because
        // the socket is no longer Open once the server's close frame has been read.
        await chat.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await WaitUntilAsync(() => Server.Chat.ConnectionCount("1") == 0);
        // Channel 2 shows that the close was limited to the channel named.
        Assert.Equal(WebSocketState.Open, other.Socket.State);
        Assert.Equal(1, Server.Chat.ConnectionCount("2"));
    }

    [Fact]
    public async Task ClientCloseIsAnsweredAndTheConnectionForgotten()
    {
        await using var chat = await ConnectAsync("1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);

        // CloseAsync sends a close frame and waits for the server's, so the Closed state below
        // proves that the server answered.
        await chat.Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", new CancellationTokenSource(Patience).Token);

        Assert.Equal((WebSocketState.Closed, WebSocketCloseStatus.NormalClosure), (chat.Socket.State, chat.Socket.CloseStatus!.Value));
        await WaitUntilAsync(() => Server.Chat.ConnectionCount("1") == 0);
    }

    [Fact]
    public async Task DropEndsTheConnectionWithoutACloseFrame()
    {
        await using var chat = await ConnectAsync("1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);

        // Returns how many connections were cut. No channel is given, and the single open
        // connection makes it 1.
        Assert.Equal(1, Server.Chat.DropConnections());

        // The missing close frame is what tells a drop from a close: the client gets an exception
        // here instead of null.
        var dropped = await Assert.ThrowsAsync<WebSocketException>(chat.ReceiveTextAsync);
        Assert.Equal(WebSocketError.ConnectionClosedPrematurely, dropped.WebSocketErrorCode);
        await WaitUntilAsync(() => Server.Chat.ConnectionCount("1") == 0);
    }

    [Fact]
    public async Task MalformedFrameArrivesAsSent()
    {
        await using var chat = await ConnectAsync("1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);

        await Server.Chat.SendMalformedFrameAsync("1");

        // Read as plain text, because ReceiveJsonAsync would throw on it. The frame is a proper
        // WebSocket message; only its content is broken JSON.
        var text = await chat.ReceiveTextAsync();
        Assert.Equal(ChatState.MalformedFrame, text);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text!));
    }

    [Fact]
    public async Task StoppingTheServerEndsOpenConnections()
    {
        await using var chat = await ConnectAsync("1");
        await Server.Chat.WaitForConnectionsAsync("1", 1, Patience);

        // AsTask is needed because ValueTask has no WaitAsync. The limit turns a stop that hangs
        // on the open connection into a failure.
        await Server.DisposeAsync().AsTask().WaitAsync(Patience);

        // Both endings are allowed, a close frame (null) or a broken connection. If a text frame
        // came instead, Assert.Null's own exception would be recorded and fail the next check.
        var ended = await Record.ExceptionAsync(async () => Assert.Null(await chat.ReceiveTextAsync()));
        Assert.True(ended is null or WebSocketException, ended?.ToString());
    }

    [Fact]
    public async Task GuildNoticePushReachesTheGuildChannel()
    {
        var leader = await SignInAsync(1);
        var joiner = await SignInAsync(2);
        var created = await PostJsonAsync(Server.GuildBaseUrl + "/guild/createGuild", "{\"uid\":1,\"name\":\"g\",\"type\":0}", leader);
        // The channel name is derived from the guild id, and its text is also used as the number
        // guild_id in the join request below.
        var channel = GuildState.ChannelOf(created.GetProperty("data").GetProperty("guild_id").GetInt32());
        // This channel is not among the open ones, so the leader connects with the token from
        // signing in, as a member of the guild.
        await using var chat = await ChatClient.ConnectAsync(Server.ChatGuildUrl, "Bearer " + leader, channel);
        await Server.Chat.WaitForConnectionsAsync(channel, 1, Patience);
        var joined = await PostJsonAsync(Server.GuildBaseUrl + "/guild/joinGuild", $"{{\"guild_id\":{channel},\"uid\":2}}", joiner);

        // The join reply carries a ready-made notice in chat_data. The joiner posts it on
        // unchanged, and the push endpoint turns it into a chat message for the leader.
        var pushed = await PostAsync(Server.PushBaseUrl + "/push/guildNotice", joined.GetProperty("data").GetProperty("chat_data").GetRawText(), joiner);

        Assert.Equal((200, "{\"code\":200}"), pushed);
        var notice = await chat.ReceiveJsonAsync();
        // The notice arrives in the shape of an ordinary message from the joiner, told apart by
        // message_type 52 and the member data in extra_param.
        Assert.Equal(("received", 2L, "user2", 52, "{\"memberID\":2,\"memberName\":\"user2\"}"), (notice.GetProperty("action").GetString(),
            notice.GetProperty("uid").GetInt64(), notice.GetProperty("name").GetString(), notice.GetProperty("message_type").GetInt32(),
            notice.GetProperty("extra_param").GetRawText()));
        // A pushed notice is also kept in the channel's history, like a broadcast.
        Assert.Equal(52, Assert.Single(Server.Chat.History(channel)).MessageType);
    }

    /// <summary>
    /// A missing or unknown token gives 401. With an issued one, a body without channel_id, with a
    /// message_type that is text, or that is not JSON gives 400.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"channel_id\":\"1\"}", 401)]
    [InlineData("made.up.token", "{\"channel_id\":\"1\"}", 401)]
    [InlineData("issued", "{\"uid\":2}", 400)]
    [InlineData("issued", "{\"channel_id\":\"1\",\"message_type\":\"join\"}", 400)]
    [InlineData("issued", "not json", 400)]
    public async Task PushNeedsAnIssuedTokenAndANotice(string? token, string body, int status)
    {
        // "issued" is a marker, since attributes need constants and a real token exists only at
        // run time; other values are passed on as they are.
        var (answered, _) = await PostAsync(Server.PushBaseUrl + "/push/guildNotice", body, token == "issued" ? Server.Auth.IssueToken(1) : token);

        Assert.Equal(status, answered);
        Assert.Empty(Server.Chat.History("1"));
    }
}
