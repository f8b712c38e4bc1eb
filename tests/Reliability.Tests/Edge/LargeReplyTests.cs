/*
 * Runs the client's HTTP layer against raw servers whose replies sit at or just past the response
 * size limit, plain or gzipped, and checks what guild, sign-in and analytics calls make of them.
 * Reply builds the bytes for each case from GuildListOfLength and Gzip, and the rig is pointed at
 * the raw server before the call under test. An oversized reply still carries status 200, so the
 * failures asserted here come from the body alone.
 */
using System.IO.Compression;
using System.Text;
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Pellory.Reliability.Tests.Support;
using Vantor.Analytics;
using Vantor.Auth;
using Vantor.Guild;
using Vantor.Guild.Net;
using Vantor.Network.Feature;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>
/// Replies too large to take, sent whole or as a small gzip body that inflates past the limit. Each is
/// a failed post that the operation turns into its result; a reply just at the limit is taken, and its
/// log lines show only the start of it and its length.
/// </summary>
public sealed class LargeReplyTests
{
    /// <summary>
    /// Taken from the transport's own default, so the boundary cases move with it if that default
    /// changes.
    /// </summary>
    private const int Limit = HttpTransport.DefaultMaxResponseBytes;
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    public enum Body { AtTheLimit, OneByteOver, GzipInflatingToTheLimit, GzipInflatingOneByteOver, GzipBomb, BrokenGzip }

    [Theory]
    [InlineData(Body.AtTheLimit, VantorGuild.EnumErrorCode.SUCCESS)]
    [InlineData(Body.OneByteOver, VantorGuild.EnumErrorCode.UNKNOWN)]
    [InlineData(Body.GzipInflatingToTheLimit, VantorGuild.EnumErrorCode.SUCCESS)]
    [InlineData(Body.GzipInflatingOneByteOver, VantorGuild.EnumErrorCode.UNKNOWN)]
    [InlineData(Body.GzipBomb, VantorGuild.EnumErrorCode.UNKNOWN)]
    [InlineData(Body.BrokenGzip, VantorGuild.EnumErrorCode.UNKNOWN)]
    public async Task AGuildReplyPastTheLimitIsAFailedPostAndOneAtItIsReadWithShortLogLines(Body body, VantorGuild.EnumErrorCode expected)
    {
        // Built once up front, so the cost of making and compressing a large body is not spent
        // while the client waits for its reply.
        var reply = Reply(body);
        await using var server = new RawHttpServer(_ => reply);
        await using var rig = await ServiceRig.StartAsync();
        RigAssets.PointGuildAt(rig, server.Url);

        var (record, code) = rig.Wait(VantorGuild.GuildList(new GuildListReq(91)));

        Assert.Equal(expected, code);
        // The record must be present exactly when the code is SUCCESS; a failed post yields null,
        // not a partly read record.
        Assert.Equal(expected == VantorGuild.EnumErrorCode.SUCCESS, record is not null);
        var post = Assert.Single(rig.Log.Messages(LogLevel.Information), m => m.StartsWith("[Network] Post ", StringComparison.Ordinal));
        var received = Assert.Single(rig.Log.Messages(LogLevel.Information), m => m.StartsWith("[RECEIVE] GuildListRes : ", StringComparison.Ordinal));
        if (expected == VantorGuild.EnumErrorCode.SUCCESS)
        {
            Assert.StartsWith("[Network] Post success", post);
            // The padded body is pure ASCII, so its length in characters equals its length in
            // bytes and Limit fits both.
            Assert.EndsWith($"... ({Limit} characters in all)", post);
            Assert.EndsWith($"... ({Limit} characters in all)", received);
            // The 100 spare characters leave room for the line's prefix, 25 characters here, and
            // the closing note with the total length.
            Assert.InRange(received.Length, LogExcerpt.MaxChars, LogExcerpt.MaxChars + 100);
        }
        else
        {
            // Nothing of the refused body is kept, not even the part that was within the limit, so
            // both lines end right after their label.
            Assert.EndsWith("\nresponse : ", post);
            Assert.StartsWith("[Network] Post <color=red>failed</color>", post);
            Assert.Equal("[RECEIVE] GuildListRes : ", received);
        }
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public async Task TheLimitIsASettingOfTheEnginesHttpLayer()
    {
        // Shared with the server's handler, which reads it for each request, hence the volatile
        // access. It must be set before the first post: GuildListOfLength cannot build a reply of
        // 0 bytes.
        var length = 0;
        await using var server = new RawHttpServer(_ => new RawReply(200, GuildListOfLength(Volatile.Read(ref length))));
        await using var rig = await ServiceRig.StartAsync();
        RigAssets.PointGuildAt(rig, server.Url);
        Assert.Equal(Limit, rig.Engine.Http.MaxResponseBytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Engine.Http.MaxResponseBytes = 0);

        // Changed on a running engine and effective from the next post: 1024 bytes pass and 1025
        // fail, so the limit itself is still allowed.
        rig.Engine.Http.MaxResponseBytes = 1024;
        Volatile.Write(ref length, 1024);
        Assert.Equal(VantorGuild.EnumErrorCode.SUCCESS, rig.Wait(VantorGuild.GuildList(new GuildListReq(93))).Code);
        Volatile.Write(ref length, 1025);
        Assert.Equal(VantorGuild.EnumErrorCode.UNKNOWN, rig.Wait(VantorGuild.GuildList(new GuildListReq(93))).Code);
    }

    [Fact]
    public async Task ASignInReplyPastTheLimitIsAFailedTryAndTheNextTrySignsIn()
    {
        var tries = 0;
        var signIn = RawReply.Text(200, """{"data":{"app_id":3,"jwt":"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjkyfQ.c2ln","spec_option":[]}}""");
        // Only the first request gets the oversized body; the second and later ones get a valid
        // sign-in, so success proves that the client tried again.
        await using var server = new RawHttpServer(_ => Interlocked.Increment(ref tries) == 1 ? Reply(Body.GzipBomb) : signIn);
        await using var rig = await ServiceRig.StartAsync();
        RigAssets.PointAuthAt(rig, server.Url);

        rig.InFrame(() => VntAuth.SetUID(92));
        rig.RunUntil(() => rig.Authentications.Count == 1, step: OneSecond);

        // The code in the line is the HTTP status that arrived, 200, although the try counts as
        // failed. Exactly one such line means the second try succeeded.
        Assert.Equal(["[Auth] 인증 정보 요청 실패 UID(92) 1/10 code : 200"], rig.Lines(LogLevel.Information, "[Auth] 인증 정보 요청 실패"));
        Assert.Equal(2, tries);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public async Task AnAnalyticsReplyPastTheLimitIsAFailedPostThatIsTriedAgainAndDropped()
    {
        await using var server = new RawHttpServer(_ => Reply(Body.OneByteOver));
        await using var rig = await ServiceRig.StartAsync(analytics: true);
        AnalyticsService.Host = server.Url;

        for (var i = 0; i < 10; i++) VntEvent.ReportCustom("merge", new Dictionary<string, object> { ["n"] = i });
        // Waits for two posts whose body is a JSON array and for two error lines, since a post is
        // received before its failure is logged. The status in those lines is 200 because only the
        // size of the reply is at fault.
        rig.RunUntil(() => server.Received.Count(r => r.Body.StartsWith('[')) == 2 && rig.Lines(LogLevel.Error, "[Analytics] Recv Error : 200").Count >= 2, step: OneSecond);

        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The gzip cases name their encoding in a header, which tells the client to inflate the body.
    /// The limit therefore has to hold for the inflated size: the packed bytes of these cases are
    /// far below it. BrokenGzip falls to the last arm.
    /// </summary>
    private static RawReply Reply(Body body) => body switch
    {
        Body.AtTheLimit => new RawReply(200, GuildListOfLength(Limit)),
        Body.OneByteOver => new RawReply(200, GuildListOfLength(Limit + 1)),
        Body.GzipInflatingToTheLimit => new RawReply(200, Gzip(GuildListOfLength(Limit)), "Content-Encoding: gzip"),
        Body.GzipInflatingOneByteOver => new RawReply(200, Gzip(GuildListOfLength(Limit + 1)), "Content-Encoding: gzip"),
        // About 200 KB on the wire that would inflate to 200 MB.
        Body.GzipBomb => new RawReply(200, Gzip(new byte[200 * 1024 * 1024]), "Content-Encoding: gzip"),
        _ => new RawReply(200, [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 0xde, 0xad, 0xbe, 0xef, 0, 1, 2, 3], "Content-Encoding: gzip"),
    };

    /// <summary>A guild list reply of exactly <paramref name="length"/> bytes, padded in a member the record does not read.</summary>
    private static byte[] GuildListOfLength(int length)
    {
        // Head is 19 characters and Tail 2, so a length of 1024 gets 1003 of padding; below 21 the
        // count turns negative and the string constructor throws.
        const string Head = "{\"code\":200,\"pad\":\"", Tail = "\"}";
        return Encoding.UTF8.GetBytes(Head + new string('x', length - Head.Length - Tail.Length) + Tail);
    }

    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, as it writes its last block
        // and trailer only then. That also closes the memory stream, whose ToArray still works
        // afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal)) gzip.Write(data);
        return packed.ToArray();
    }
}
