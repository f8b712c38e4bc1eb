/*
 * Drives chat connections against the development server over loopback, covering the handshake,
 * sending, receiving, history paging and closing. Each test makes its own host; host.Create gives
 * a chat that is not yet connected, host.Open one that is. Work finishes asynchronously, so tests
 * use host.Await for a single task and host.RunUntil for a condition, such as a count of events.
 * Results are checked on both sides: the chat's events and log, and the frames, handshakes and
 * history the server recorded. The class shares the filter collection because sending depends on
 * the static bad-word filter.
 */
using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Engine.Profanity;
using Vantor.Chat.Data;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>Real connections to the devserver's guild chat over loopback.</summary>
[Collection(BadWordFilterCollection.Name)]
public sealed class ChatConnectionTests : ChatServerTest
{
    /// <summary>
    /// The server accepts the test users into this guild channel. The name is also written out in
    /// expected log lines and JSON frames, so a change here must be made there too.
    /// </summary>
    internal const string Channel = "guild-7";

    [Fact]
    public void TwoConnectionsOfAChannelExchangeFilteredMessagesOnTheMainThread()
    {
        using var host = NewHost();
        var alice = host.Open(1001, Channel, "앨리스");
        var bob = host.Open(1002, Channel, "밥");
        List<ReceiveMessage> aliceGot = [], bobGot = [];
        var offMainThread = 0;
        // Events arriving on any other thread are counted and not asserted here, so the check is
        // made once at the end, in the test body.
        alice.OnMessage += m => { aliceGot.Add(m); offMainThread += host.OnMainThread ? 0 : 1; };
        bob.OnMessage += m => { bobGot.Add(m); offMainThread += host.OnMainThread ? 0 : 1; };

        Assert.Equal(EnumSendResult.SUCCESS, host.Await(alice.SendMessage(EnumMessage.MESSAGE, "you idiot, see naver.com")));
        // A sender receives its own message too. Waiting for both lists before Bob answers fixes
        // the order, so index 1 is Bob's notice.
        host.RunUntil(() => aliceGot.Count == 1 && bobGot.Count == 1);
        Assert.Equal(EnumSendResult.SUCCESS, host.Await(bob.SendMessage(EnumMessage.GUILD_NOTICE, "안녕", new { gift = "꽃", count = 2 })));
        host.RunUntil(() => aliceGot.Count == 2 && bobGot.Count == 2);

        var first = bobGot[0];
        // A message sent without an extra arrives with "{}", never null, while an anonymous object
        // arrives as its JSON text.
        Assert.Equal((1001L, "앨리스", "you *****, see *********", EnumMessage.MESSAGE, "{}"),
            (first.uid, first.name, first.message, first.message_enum_type, first.extra_param));
        Assert.Equal((1002L, "밥", "안녕", EnumMessage.GUILD_NOTICE, """{"gift":"꽃","count":2}"""),
            (aliceGot[1].uid, aliceGot[1].name, aliceGot[1].message, aliceGot[1].message_enum_type, aliceGot[1].extra_param));
        Assert.True(aliceGot[1].timestamp > first.timestamp);
        Assert.Equal(0, offMainThread);
        // The server's record of the incoming frame already holds the stars, which proves that the
        // client filters before sending.
        Assert.Contains("""{"action":"broadcast","message_type":1,"app_id":"1234","channel_id":"guild-7","uid":1001,"name":"앨리스","message":"you *****, see *********","extra_param":{}}""",
            Server.Chat.Frames.Select(f => f.Text));
    }

    [Fact]
    public void TheHandshakeCarriesTheHeadersAndOpeningAsksForTheChannel()
    {
        using var host = NewHost();
        var chat = host.Create(1123, Channel);
        var opened = 0;
        chat.OnOpen += () => opened++;
        chat.Connect();
        // Calling Connect again while connecting, and once more after opening, must not start
        // another handshake; Assert.Single below checks this.
        chat.Connect();
        host.RunUntil(() => opened == 1 && Server.Chat.Frames.Count == 1);
        chat.Connect();

        var handshakes = Server.Received(Endpoint.Chat);
        var handshake = Assert.Single(handshakes);
        Assert.Equal("Bearer " + VntChat._token, handshake.Header("Authorization"));
        Assert.Equal((Channel, "1234", "1"), (handshake.Header("channel"), handshake.Header("app_id"), handshake.Header("isDayFirstGuild")));
        // The enter request is the first frame and is sent on opening without any call from the
        // test.
        Assert.Equal("""{"action":"enter","app_id":"1234","uid":1123}""", Server.Chat.Frames[0].Text);
        Assert.True(host.Log.Contains("[Chat] isDayFirstGuild : 1", LogLevel.Information));
        Assert.True(host.Log.Contains("[Chat] 'guild-7' Connection open!", LogLevel.Information));
        // The time of the last opening is kept per user, with the uid in the key. The next
        // handshake's day-first header depends on it.
        Assert.Equal("12/26/2026 02:51:41", host.Engine.Settings.GetString("LastConnectedChatGuild_1123"));
    }

    [Fact]
    public void TheEnterReplyIsReplayedOldestFirst()
    {
        using var host = NewHost();
        foreach (var text in new[] { "A", "B", "C" }) Server.Chat.AddMessage(Channel, 9, "누구", text);
        // Create is used instead of Open so that the listener is attached before connecting; the
        // replay follows the opening and could otherwise be missed.
        var chat = host.Create(1123, Channel);
        List<string> got = [];
        chat.OnMessage += m => got.Add(m.message);

        chat.Connect();
        host.RunUntil(() => got.Count == 3);

        Assert.Equal(["A", "B", "C"], got);
    }

    /// <summary>
    /// Items come newest first and are raised from the end. In the first frame A is raised, 7 is
    /// passed over, B is raised, and C fails on its text uid, so D is never reached. The second
    /// frame is broken JSON after its items, so not even Z is raised. The last message shows that
    /// the connection survives.
    /// </summary>
    [Fact]
    public void AnEnterReplayStopsAtAMessageItCannotReadAfterRaisingTheOlderOnes()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<string> got = [];
        chat.OnMessage += m => got.Add(m.message);
        // Clearing after the opening limits the error count to the frames below: one error for
        // each of the two bad frames.
        host.Log.Clear();

        host.Await(Server.Chat.SendRawFrameAsync("""{"action":"enter","history":{"items":[{"message":"D"},{"message":"C","uid":"x"},{"message":"B"},7,{"message":"A"}]}}""", Channel));
        host.Await(Server.Chat.SendRawFrameAsync("""{"action":"enter","history":{"items":[{"message":"Z"}]},"broken":}""", Channel));
        host.Await(Server.Chat.SendRawFrameAsync("""{"action":"received","message":"after"}""", Channel));
        host.RunUntil(() => got.Contains("after"));

        Assert.Equal(["A", "B", "after"], got);
        Assert.Equal(2, host.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("[Chat] ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Five messages at two per page give [m5, m4], [m3, m2] and [m1], the last one flagged. Each
    /// request passes the previous page's lastItemTime, which is the timestamp of its oldest item,
    /// and 0 starts at the newest message.
    /// </summary>
    [Fact]
    public void HistoryPagesRunBackToTheLastPage()
    {
        using var host = NewHost();
        Server.Chat.PageSize = 2;
        for (var i = 1; i <= 5; i++) Server.Chat.AddMessage(Channel, 9, "누구", "m" + i);
        var chat = host.Open(1123, Channel);
        List<ReceiveHistory> pages = [];
        chat.OnHistory += pages.Add;

        chat.RequestHistory(0);
        // The limit of five rounds keeps the test from asking forever if no page is ever flagged
        // as last.
        for (var asked = 1; asked <= 5; asked++)
        {
            host.RunUntil(() => pages.Count == asked);
            if (pages[^1].isLastPage) break;
            chat.RequestHistory(pages[^1].lastItemTime);
        }

        Assert.Equal([false, false, true], pages.Select(p => p.isLastPage));
        Assert.Equal(["m5", "m4", "m3", "m2", "m1"], pages.SelectMany(p => p.items!).Select(m => m.message));
        Assert.Equal(pages[^1].items![^1].timestamp, pages[^1].lastItemTime);
        // The second request must carry the first page's lastItemTime unchanged, since the server
        // pages from that value.
        Assert.Contains(Server.Chat.Frames, f => f.Text == $$"""{"action":"history","app_id":"1234","uid":1123,"channel_id":"guild-7","lastItemTime":{{pages[0].lastItemTime}}}""");
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("")]
    public void AHandshakeWithoutAnIssuedTokenIsRefused(string token)
    {
        using var host = NewHost();
        var chat = host.Create(1123, Channel, token: token);
        List<string> events = [];
        chat.OnOpen += () => events.Add("open");
        chat.OnSocketError += e => events.Add("error");
        chat.OnClose += normal => events.Add("close " + normal);

        chat.Connect();
        // A refusal raises two events in a fixed order, the error and then the close, so code that
        // waits for the close already has the error.
        host.RunUntil(() => events.Count == 2);

        Assert.Equal(["error", "close False"], events);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.True(host.Log.Contains("[Chat] 'guild-7' Error! ", LogLevel.Information));
        // Code 1006 is the WebSocket status for a connection that ended without a close frame,
        // which is why the close is reported as not normal.
        Assert.True(host.Log.Contains("[Chat] 'guild-7' Connection closed! : 1006", LogLevel.Information));
        Assert.Equal(0, Server.Chat.ConnectionCount(Channel));
    }

    [Fact]
    public void ARefusedHandshakeReachesTheSocketErrorWithTheServersReason()
    {
        using var host = NewHost();
        // A guild channel the user is no member of.
        var chat = host.Create(1123, "guild-closed");
        List<string> errors = [];
        List<bool> closes = [];
        chat.OnSocketError += errors.Add;
        chat.OnClose += closes.Add;

        chat.Connect();
        host.RunUntil(() => closes.Count == 1);

        var error = Assert.Single(errors);
        // The error text holds the HTTP status and ends with the reason given by the server, so a
        // refused user can be told why.
        Assert.Contains("'403'", error, StringComparison.Ordinal);
        Assert.EndsWith(" Reason: user 1123 is not a member of the guild of channel 'guild-closed'", error, StringComparison.Ordinal);
        Assert.True(host.Log.Contains("[Chat] 'guild-closed' Error! " + error, LogLevel.Information));
        Assert.Equal([false], closes);
    }

    [Fact]
    public void TheDayFirstHeaderIsOneOnlyForTheFirstOpenOfAUtcDay()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        // The wait for CLOSED matters because Connect does nothing on a connection that is still
        // open. The clock moves while the chat is closed, so the new time applies to the next
        // handshake.
        void Reopen(TimeSpan later)
        {
            chat.Close();
            host.RunUntil(() => chat.SocketState == EnumChatSocketState.CLOSED);
            host.Clock.Advance(later);
            chat.Connect();
            host.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        }

        // The clock starts at 02:51:41. Twenty hours later it is 22:51:41 on the same UTC day,
        // giving "0"; two more hours pass midnight to 00:51:41, giving "1" though only two hours
        // went by.
        Reopen(TimeSpan.FromHours(20));
        Reopen(TimeSpan.FromHours(2));

        Assert.Equal(["1", "0", "1"], Server.Received(Endpoint.Chat).Select(r => r.Header("isDayFirstGuild")));
        Assert.Equal("12/27/2026 00:51:41", host.Engine.Settings.GetString("LastConnectedChatGuild_1123"));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum Ending { ServerCloses1000, ServerCloses4000, ServerDrops, ClientCloses, ApplicationQuits }

    /// <summary>
    /// Only code 1000 counts as normal, whichever side closes. Code 4000 arrives in a proper close
    /// frame yet is still reported as not normal, and quitting the application closes like a call
    /// to Close.
    /// </summary>
    [Theory]
    [InlineData(Ending.ServerCloses1000, true, 1000)]
    [InlineData(Ending.ServerCloses4000, false, 4000)]
    [InlineData(Ending.ServerDrops, false, 1006)]
    [InlineData(Ending.ClientCloses, true, 1000)]
    [InlineData(Ending.ApplicationQuits, true, 1000)]
    public void OnCloseTellsANormalClosureFromTheRest(Ending ending, bool isNormal, int code)
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<bool> closes = [];
        chat.OnClose += closes.Add;

        switch (ending)
        {
            case Ending.ServerCloses1000: host.Await(Server.Chat.CloseConnectionsAsync(1000)); break;
            case Ending.ServerCloses4000: host.Await(Server.Chat.CloseConnectionsAsync(4000)); break;
            // The return value is the number of connections cut, so this also proves that the chat
            // was connected.
            case Ending.ServerDrops: Assert.Equal(1, Server.Chat.DropConnections()); break;
            case Ending.ClientCloses: chat.Close(); break;
            case Ending.ApplicationQuits: host.Engine.Application.Quit(); break;
        }
        host.RunUntil(() => closes.Count == 1);

        // The list must hold exactly one entry, so a close reported twice by the time of the check
        // would fail here.
        Assert.Equal([isNormal], closes);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.True(host.Log.Contains($"[Chat] 'guild-7' Connection closed! : {code}", LogLevel.Information));
    }

    [Fact]
    public void TheLengthIsCheckedInUtf16UnitsBeforeFiltering()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        // Without filters a send that reaches filtering fails, so a result here proves it stopped before.
        ProfanityManager.ClearInstance();
        // The filters are removed only after the chat has opened, so the sends below meet an open
        // socket and the length check is what decides.
        BadWordFilter.Reset();

        Assert.Equal(EnumSendResult.ERROR_MESSAGE_LIMIT_LENGTH, host.Await(chat.SendMessage(EnumMessage.MESSAGE, new string('a', 201))));
        // Each of these emoji takes two UTF-16 units, so 101 of them count as 202 and are over the
        // limit of 200, while 100 of them just fit below.
        Assert.Equal(EnumSendResult.ERROR_MESSAGE_LIMIT_LENGTH, host.Await(chat.SendMessage(EnumMessage.MESSAGE, string.Concat(Enumerable.Repeat("🙂", 101)))));
        // Exactly 200 units pass the length check and go on to the missing filters, so the
        // exception marks the boundary from the other side.
        Assert.Throws<InvalidOperationException>(() => host.Await(chat.SendMessage(EnumMessage.MESSAGE, new string('a', 200))));

        BadWordFilter.CreateBadWordFilter();
        Assert.Equal(EnumSendResult.SUCCESS, host.Await(chat.SendMessage(EnumMessage.MESSAGE, new string('a', 200))));
        Assert.Equal(EnumSendResult.SUCCESS, host.Await(chat.SendMessage(EnumMessage.MESSAGE, string.Concat(Enumerable.Repeat("🙂", 100)))));
        // Only the two accepted sends may reach the server's history; the refused ones leave
        // nothing there.
        host.RunUntil(() => Server.Chat.History(Channel).Count == 2);
    }

    [Fact]
    public void MessagesSentTogetherLeaveInTheOrderTheyWereSent()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        // Every other text needs normalising and starring, so it takes longer to filter than the short ones around it.
        var texts = Enumerable.Range(0, 40)
            .Select(i => i % 2 == 0 ? i + " " + string.Concat(Enumerable.Repeat("ｗｔｆ é idiot ", 12)) : i.ToString())
            .ToArray();

        // ToArray starts all the sends before any is awaited. A lazy sequence would start each one
        // only after the last had finished, and the order could never go wrong.
        var sends = texts.Select(text => chat.SendMessage(EnumMessage.MESSAGE, text)).ToArray();
        foreach (var send in sends) Assert.Equal(EnumSendResult.SUCCESS, host.Await(send));
        host.RunUntil(() => Server.Chat.History(Channel).Count == texts.Length);

        // Filtering changes the long texts, so the messages are recognised by the number in front
        // of the first space.
        Assert.Equal(Enumerable.Range(0, texts.Length).Select(i => i.ToString()), Server.Chat.History(Channel).Select(m => m.Message.Split(' ')[0]));
    }

    [Fact]
    public void AMessageCutInsideAnEmojiIsStillFilteredAndSent()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        var emoji = string.Concat(Enumerable.Repeat("🙂", 100));
        // Cut at the length limit, as an input field counting UTF-16 units does: the last emoji loses its second half.
        var cut = ("you idiot! " + emoji)[..VntChat.MessageLimitLength];

        Assert.Equal(EnumSendResult.SUCCESS, host.Await(chat.SendMessage(EnumMessage.MESSAGE, cut)));
        host.RunUntil(() => Server.Chat.History(Channel).Count == 1);

        // The opening "you idiot! " takes 11 of the 200 units, leaving 189: 94 whole emoji in 188
        // units and one lone half. The half cannot be encoded as UTF-8 and arrives as U+FFFD.
        Assert.Equal("you *****! " + emoji[..188] + "\uFFFD", Server.Chat.History(Channel)[0].Message);
    }

    [Fact]
    public void SendsAreCheckedForAnOpenSocketFirst()
    {
        using var host = NewHost();
        var chat = host.Create(1123, Channel);

        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "hi")));
        // An empty text on a closed socket reports the socket and not the text, which fixes the
        // order of the checks; once open, the same text gives ERROR_MESSAGE_EMPTY.
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "")));
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, host.Await(chat.SendCustomMessage<object?>(52, null)));
        // These requests return no result. On a closed socket they must neither throw nor be kept
        // for later, which the frame list at the end confirms.
        chat.RequestHistory(0);
        chat.RequestChannelUser();

        chat.Connect();
        host.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        Assert.Equal(EnumSendResult.ERROR_MESSAGE_EMPTY, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "")));
        // An extra does not make up for a missing text; null is treated like the empty string.
        Assert.Equal(EnumSendResult.ERROR_MESSAGE_EMPTY, host.Await(chat.SendMessage(EnumMessage.MESSAGE, null, new { a = 1 })));

        chat.Close();
        host.RunUntil(() => chat.SocketState == EnumChatSocketState.CLOSED);
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "hi")));
        // The enter request of the single opening is all the server received, so none of the
        // refused sends or requests leaked out.
        Assert.Equal(["""{"action":"enter","app_id":"1234","uid":1123}"""], Server.Chat.Frames.Select(f => f.Text));
    }

    [Fact]
    public void ACustomMessageGoesOutUnfilteredWithItsExtraAndANewNickname()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<ReceiveMessage> got = [];
        chat.OnMessage += got.Add;
        // A new nickname applies to the open connection from the next message on, without
        // reconnecting.
        chat.ChangeNickname("별빛");

        // The extra keeps "idiot" unstarred because custom messages skip the filter. The number 52
        // comes back as GUILD_JOIN, with an empty message text.
        Assert.Equal(EnumSendResult.SUCCESS, host.Await(chat.SendCustomMessage(52, new { guild = "idiot" })));
        host.RunUntil(() => got.Count == 1);
        // The extra must serialise to a JSON object; a plain string makes the send fail with an
        // exception instead of an EnumSendResult.
        Assert.Throws<ArgumentException>(() => host.Await(chat.SendCustomMessage(52, "not an object")));

        Assert.Equal(("별빛", "", EnumMessage.GUILD_JOIN, """{"guild":"idiot"}"""), (got[0].name, got[0].message, got[0].message_enum_type, got[0].extra_param));
    }

    /// <summary>
    /// No OnMessage listener is attached, so the "received" frame with a text uid is not read and
    /// causes no error. "CONNECTED" in capitals shows that the case of an action is ignored, and
    /// "broadcast" and "disconnected" pass without an event or a warning.
    /// </summary>
    [Fact]
    public void EachActionReachesItsOwnEventAndOnlyListenedFramesAreRead()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<string> events = [];
        chat.OnNewUserConnected += c => events.Add("connected " + c.name);
        chat.OnError += e => events.Add($"error {e.statusCode} {e.message} {e.data}");
        host.Log.Clear();
        string[] frames =
        [
            """{"action":"CONNECTED","name":"별"}""",
            """{"action":"error","statusCode":400,"message":"bad","data":{"at":1}}""",
            """{"action":"broadcast","message":"ignored"}""",
            """{"action":"disconnected"}""",
            """{"action":"received","uid":"not read without a listener"}""",
            """{"action":"shout"}""",
            """{"message":"no action"}""",
            "",
        ];

        foreach (var frame in frames) host.Await(Server.Chat.SendRawFrameAsync(frame, Channel));
        // Every frame, even the empty one, logs an OnMessageText line, so counting these lines
        // tells when all of them have arrived, including those that raise no event.
        host.RunUntil(() => host.Log.Messages().Count(m => m.Contains("OnMessageText!", StringComparison.Ordinal)) == frames.Length);

        Assert.Equal(["connected 별", """error 400 bad {"at":1}"""], events);
        Assert.Equal(["[Chat] action 타입 없음 : shout", "[Chat] invalid type", "[Chat] invalid type"],
            host.Log.Entries.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message));
        Assert.Equal("[Chat] 'guild-7' OnMessageText! " + frames[0], host.Log.Messages(LogLevel.Information).First());
    }

    [Fact]
    public void MalformedFramesAreLoggedAndDroppedAndTheConnectionGoesOn()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<string> got = [];
        var histories = 0;
        var errors = 0;
        // All three listeners are needed: values of an action nobody listens to are not read, so
        // bad ones would pass unnoticed.
        chat.OnMessage += m => got.Add(m.message);
        chat.OnHistory += _ => histories++;
        chat.OnError += _ => errors++;
        var frames = MalformedFrames().ToArray();
        host.Log.Clear();

        foreach (var frame in frames) host.Await(Server.Chat.SendRawFrameAsync(frame, Channel));
        // A good frame sent last serves as the end marker. Once it arrives, the bad frames before
        // it have been dealt with.
        host.Await(Server.Chat.SendRawFrameAsync("""{"action":"received","uid":9,"message":"still here"}""", Channel));
        host.RunUntil(() => got.Count == 1);

        // Guards the generator: 51 cuts, 100 random texts and 150 variants already make 301 before
        // the fixed list is added.
        Assert.True(frames.Length >= 300);
        Assert.Equal(["still here"], got);
        Assert.Equal((0, 0), (histories, errors));
        Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
        // Each bad frame must leave exactly one counted line. The line naming an unknown action is
        // left out because such a frame also logs "invalid type" and would otherwise count twice.
        Assert.Equal(frames.Length, host.Log.Messages(LogLevel.Warning).Count(m => m == "[Chat] invalid type")
            + host.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("[Chat] ", StringComparison.Ordinal) && !m.Contains("action 타입 없음", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASendRacingADroppedServerEndsAndTheConnectionCloses()
    {
        using var host = NewHost();
        var chat = host.Open(1123, Channel);
        List<bool> closes = [];
        chat.OnClose += closes.Add;
        // The connection is cut on the server's side, so the client may still believe the socket
        // is open when the sends begin.
        Assert.Equal(1, Server.Chat.DropConnections());

        var outcomes = new List<string>();
        // Stops as soon as the close is reported. Until then a send may succeed into the dead
        // connection, fail, or find the socket closed, depending on timing, so the test accepts
        // all three but no other result.
        for (var i = 0; i < 50 && closes.Count == 0; i++)
        {
            try
            {
                outcomes.Add(host.Await(chat.SendMessage(EnumMessage.MESSAGE, "hello " + i)).ToString());
            }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or IOException or OperationCanceledException or InvalidOperationException)
            {
                outcomes.Add("failed");
            }
        }
        host.RunUntil(() => closes.Count == 1);

        Assert.Equal([false], closes);
        Assert.All(outcomes, o => Assert.Contains(o, new[] { "SUCCESS", "failed", "ERROR_SOCKET_NOT_OPEN" }));
        // After the close has been reported the outcome no longer depends on timing: the result is
        // a refusal and not an exception.
        Assert.Equal(EnumSendResult.ERROR_SOCKET_NOT_OPEN, host.Await(chat.SendMessage(EnumMessage.MESSAGE, "after")));
    }

    /// <summary>
    /// A few hundred frames that must each be dropped: broken JSON, JSON that is no object, unknown
    /// or missing actions, and known actions whose values are of the wrong kind.
    /// </summary>
    private static IEnumerable<string> MalformedFrames()
    {
        const string good = """{"action":"received","timestamp":5,"uid":9,"name":"n","message_type":1,"message":"m","extra_param":{}}""";
        // Every cut drops at least the closing brace, so no prefix of the valid frame is complete
        // JSON.
        for (var cut = 1; cut < good.Length; cut += 2) yield return good[..cut];
        // The fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new Random(20261226);
        for (var i = 0; i < 100; i++)
        {
            var chars = new char[random.Next(1, 40)];
            for (var c = 0; c < chars.Length; c++) chars[c] = (char)random.Next(0x21, 0x7F);
            // No JSON value starts with '#', so a random text can never turn out valid by chance.
            chars[0] = '#';
            yield return new string(chars);
        }
        // Actions that raise nothing, such as "broadcast", are listed with broken endings because
        // a frame must be valid as a whole. Text after a complete object also spoils it. Unlike in
        // an enter reply, where a 7 among the items is passed over, in a history page it drops the
        // whole page.
        string[] fixedFrames =
        [
            "null", "5", "\"received\"", "[]", """[{"action":"received"}]""", "{}", """{"action":null}""", """{"action":"shout"}""",
            """{"action":7}""", """{"action":["received"]}""", new string('[', 100) + new string(']', 100),
            """{"action":"received","uid":"9"}""", """{"action":"received","timestamp":"now"}""", """{"action":"received","message_type":1.5}""",
            """{"action":"received","message_type":99999999999}""", """{"action":"received","name":{}}""", """{"action":"received","message":5}""",
            """{"action":"history","items":[{"message":"a"},7]}""", """{"action":"history","items":"none"}""", """{"action":"history","isLastPage":1}""",
            """{"action":"history","lastItemTime":"x"}""", """{"action":"enter","history":5}""", """{"action":"enter","history":{"items":{}}}""",
            """{"action":"enter","history":{"items":[{"uid":"x"}]}}""", """{"action":"error","statusCode":"400"}""", """{"action":"error","message":[]}""",
            "{\"action\":\"received\",\"message\":\"\\ud800\"}x", "{\"action\":\"received\"} {}",
            """{"action":"broadcast","message":""", """{"action":"disconnected"} []""", """{"action":"shout","x":}""",
            // The last "action" counts, plainly written or escaped: these are history pages with a bad item.
            """{"action":"received","message":"m","action":"history","items":[7]}""",
            """{"action":"received","message":"m","\u0061ction":"history","items":[7]}""",
        ];
        foreach (var frame in fixedFrames) yield return frame;
        // Cycles through the fixed list with a space between the "action" key and its colon and up
        // to two trailing spaces. JSON allows both, so each variant must be dropped just like the
        // frame it came from.
        for (var i = 0; i < 150; i++) yield return fixedFrames[i % fixedFrames.Length].Replace("\"action\"", $"\"action\" ", StringComparison.Ordinal) + new string(' ', i % 3);
    }
}
