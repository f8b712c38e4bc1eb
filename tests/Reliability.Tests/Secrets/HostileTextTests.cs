using System.Text;
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.Secrets;

/// <summary>
/// Replies and chat frames as large as the client takes, made of text that leads the masking of the
/// log lines on as far as it goes without a secret: runs of "eyJ" with no dot, member names of
/// "token" and "jwt" with no value, starts of the service token escaped that never end, and broken
/// escapes. Each is logged masked and cut at once; a scan that went back over the text would hold
/// the main thread for minutes and trip the run's time guard.
/// </summary>
public sealed class HostileTextTests
{
    private const int ReplyLimit = HttpTransport.DefaultMaxResponseBytes;
    private const int FramesOfEachKind = 8;

    // Every hostile text starts with a real echo of the service token, URL-encoded, to show the masking ran.
    private static readonly string Echo = $"token {ServiceRig.ServiceToken.Replace("-", "%2D", StringComparison.Ordinal)} refused ";

    public enum Kind { WebTokenStarts, MemberNames, TokenStarts, BrokenEscapes }

    [Theory]
    [InlineData(Kind.WebTokenStarts, 0)]
    [InlineData(Kind.MemberNames, 0)]
    [InlineData(Kind.TokenStarts, 0)]
    [InlineData(Kind.BrokenEscapes, 0)]
    [InlineData(Kind.WebTokenStarts, 1)]
    public async Task AHostileReplyAtTheLimitIsLoggedMaskedAndCutAndOneBytePastIsAFailedPost(Kind kind, int pastTheLimit)
    {
        var head = "{\"code\":200,\"pad\":\"" + Echo;
        var reply = Encoding.ASCII.GetBytes(head + Hostile(kind, ReplyLimit + pastTheLimit - head.Length));
        await using var server = new RawHttpServer(_ => new RawReply(200, reply));
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(95, step: TimeSpan.FromSeconds(1));
        RigAssets.PointGuildAt(rig, server.Url);
        rig.Log.Clear();

        rig.Wait(VantorGuild.GuildList(new GuildListReq(95)));

        var post = Assert.Single(rig.Lines(LogLevel.Information, "[Network] Post "));
        var received = Assert.Single(rig.Lines(LogLevel.Information, "[RECEIVE] GuildListRes : "));
        if (pastTheLimit > 0)
        {
            Assert.StartsWith("[Network] Post <color=red>failed</color>", post);
            Assert.EndsWith("\nresponse : ", post);
            return;
        }
        Assert.StartsWith("[Network] Post success", post);
        Assert.Contains("\nresponse : {\"code\":200,\"pad\":\"token *** refused ", post);
        Assert.EndsWith($"... ({ReplyLimit} characters in all)", post);
        Assert.StartsWith("[RECEIVE] GuildListRes : {\"code\":200,\"pad\":\"token *** refused ", received);
        Assert.EndsWith($"... ({ReplyLimit} characters in all)", received);
    }

    [Fact]
    public async Task HostileFramesAtTheMessageLimitAreEachLoggedMaskedAndCut()
    {
        const string Channel = "hostile-1";
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        rig.SignIn(96, step: TimeSpan.FromSeconds(1));
        var chat = VntChat.CreateGuildChat("달빛", Channel)!;
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        const string Head = "{\"action\":\"error\",\"statusCode\":403,\"message\":\"", Tail = "\",\"data\":{}}";
        var frames = Enum.GetValues<Kind>()
            .SelectMany(kind => Enumerable.Repeat(Head + Echo + Hostile(kind, WebSocketTransport.MaxMessageBytes - Head.Length - Echo.Length - Tail.Length) + Tail, FramesOfEachKind))
            .ToList();
        List<string> Logged() => rig.Lines(LogLevel.Information, $"[Chat] '{Channel}' OnMessageText! {Head}");

        // One frame at a time goes out once the one before is logged, so nothing waits in a queue, and the
        // frames are all handled within one time guard.
        using var stop = new CancellationTokenSource();
        var sending = Task.Run(async () =>
        {
            for (var i = 0; i < frames.Count && !stop.IsCancellationRequested; i++)
            {
                await rig.Server.Chat.SendRawFrameAsync(frames[i], Channel);
                while (Logged().Count <= i && !stop.IsCancellationRequested) await Task.Delay(5);
            }
        });
        try
        {
            rig.RunUntil(() => Logged().Count == frames.Count);
        }
        finally
        {
            stop.Cancel();
        }

        Assert.All(Logged(), line =>
        {
            Assert.Contains($"OnMessageText! {Head}token *** refused ", line, StringComparison.Ordinal);
            Assert.EndsWith($"... ({WebSocketTransport.MaxMessageBytes} characters in all)", line);
        });
        Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
        await sending;
    }

    /// <summary>Hostile text of exactly <paramref name="length"/> ASCII characters.</summary>
    private static string Hostile(Kind kind, int length)
    {
        var unit = kind switch
        {
            Kind.WebTokenStarts => "eyJ",
            Kind.MemberNames => "\"jwt\"\"token\" :0",
            Kind.TokenStarts => ServiceRig.ServiceToken[..^1].Replace("-", "\\u002D", StringComparison.Ordinal) + ServiceRig.ServiceToken[..^1].Replace("-", "%2D", StringComparison.Ordinal),
            _ => @"%%F0%9F%98%E2%82%\\\u00\u0\",
        };
        var text = new StringBuilder(length + unit.Length);
        while (text.Length < length) text.Append(unit);
        return text.ToString(0, length);
    }
}
