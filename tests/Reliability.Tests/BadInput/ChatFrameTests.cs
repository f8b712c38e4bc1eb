/*
 * Checks how an open guild chat copes with frames it cannot read or does not know. Each test
 * starts its own rig, signs in, connects a chat and waits for one logged frame before it sends
 * anything. The log is the main witness: Received counts frames by their log lines, which tells a
 * test that its own frame has arrived, and the lines written show how it was handled. Mutator
 * supplies the spoiled texts, and JsonText tells which of them must be reported as errors.
 */
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Network.Feature;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>Spoiled frames from the chat server to one open guild chat.</summary>
public sealed class ChatFrameTests
{
    private const string Channel = "frames-3";

    public static TheoryData<string, int> Frames => new()
    {
        { """{"action":"received","timestamp":1798693162934,"uid":3000,"name":"player0","message_type":1,"message":"안녕","extra_param":{"gift":"꽃"}}""", 7201 },
        { """{"action":"enter","history":{"isLastPage":true,"lastItemTime":5,"items":[{"timestamp":6,"uid":1,"name":"a","message_type":52,"message":"b","extra_param":{}},{"timestamp":5,"uid":2,"name":"c","message":"d"}]}}""", 7202 },
        { """{"action":"history","isLastPage":false,"lastItemTime":5,"items":[{"timestamp":5,"uid":2,"name":"c","message_type":1,"message":"d","extra_param":{"x":[1,2]}}]}""", 7203 },
        { """{"action":"error","statusCode":400,"message":"unknown action","data":{"why":"x"}}""", 7204 },
        { """{"action":"connected","name":"player9"}""", 7205 },
    };

    /// <summary>
    /// The 50 cases of a frame share one rig, chat and broken list, so a bad record caught in one
    /// case also fails the cases after it; look at the first failure listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public async Task ASpoiledFrameIsLoggedAndDroppedOrRaisedAsAWholeRecordAndTheConnectionStaysOpen(string frame, int seed)
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        rig.SignIn(1123);
        var chat = (Vantor.Chat.Feature.ChatImpl)VntChat.CreateGuildChat("달빛", Channel)!;
        List<string> broken = [];
        // IsJson is false for null, so a missing extra_param counts as broken too.
        chat.OnMessage += m => { if (m.name is null || m.message is null || !JsonText.IsJson(m.extra_param)) broken.Add("message"); };
        chat.OnHistory += h => { if (h.items is { } items && items.Any(i => i is null || i.message is null)) broken.Add("history"); };
        chat.OnError += e => { if (e.message is null || !JsonText.IsJson(e.data)) broken.Add("error"); };
        chat.OnNewUserConnected += c => { if (c is null) broken.Add("connected"); };
        chat.Connect();
        // This frame must be counted before the cases start, or it could be taken for the first
        // case's own.
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN && Received(rig) == 1);

        new Mutator(seed).Run(frame, 50, text =>
        {
            // Both counts are read before sending, so that the lines skipped and the frame awaited
            // belong to this case alone.
            var before = rig.Log.Entries.Count;
            var received = Received(rig);
            rig.Wait(rig.Server.Chat.SendRawFrameAsync(text, Channel));
            rig.RunUntil(() => Received(rig) == received + 1);

            var lines = rig.Log.Entries.Skip(before).ToList();
            Assert.DoesNotContain(lines, e => e.Level == LogLevel.Exception);
            // A spoiled frame that is still an object may be raised as a record, so no error is
            // demanded. A cut at position 0 gives empty text, which is exempt.
            if (text.Length > 0 && !JsonText.IsObject(text))
                Assert.Contains(lines, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Chat] ", StringComparison.Ordinal));
            Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
            Assert.Empty(broken);
        });

        // An OPEN state alone would not prove that sound frames still reach a handler.
        var got = new List<string>();
        chat.OnMessage += m => got.Add(m.message);
        rig.Wait(rig.Server.Chat.SendRawFrameAsync("""{"action":"received","message":"still here"}""", Channel));
        rig.RunUntil(() => got.Contains("still here"));
    }

    [Fact]
    public async Task AnUnknownActionThatCarriesATokenIsLoggedMaskedAndCut()
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        var auth = rig.SignIn(1123);
        var chat = VntChat.CreateGuildChat("달빛", Channel)!;
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN && Received(rig) == 1);
        var action = "whisper " + auth.JWT + " " + new string('a', 200_000);

        rig.Wait(rig.Server.Chat.SendRawFrameAsync($$"""{"action":"{{action}}"}""", Channel));
        rig.RunUntil(() => rig.Log.Contains("[Chat] invalid type", LogLevel.Warning));

        const string head = "[Chat] action 타입 없음 : ";
        var line = Assert.Single(rig.Lines(LogLevel.Error, head));
        Assert.StartsWith(head + "whisper " + SecretMask.Mask + " aaa", line, StringComparison.Ordinal);
        // The count covers the raw token: 8 + token length + 1 + 200,000, the length before
        // masking and cutting.
        Assert.EndsWith($"a... ({action.Length} characters in all)", line, StringComparison.Ordinal);
        // With a six-digit count the closing note takes 30 characters, within the 40 allowed.
        Assert.InRange(line.Length, head.Length + LogExcerpt.MaxChars, head.Length + LogExcerpt.MaxChars + 40);
        // The frame's own line is cut the same way; the rig checks on disposal that no line shows the token.
        Assert.All(rig.Log.Messages(), m => Assert.InRange(m.Length, 0, 2 * LogExcerpt.MaxChars));
        Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
    }

    private static int Received(ServiceRig rig) => rig.Log.Messages(LogLevel.Information).Count(m => m.Contains("' OnMessageText! ", StringComparison.Ordinal));
}
