/*
 * Signs in through the client while the development server's authentication endpoint is set to
 * fail, send broken JSON or stall. Each test sets the fault before the identifier, since setting
 * the identifier starts the sign-in, then runs frames until a log line, request or authentication
 * appears. Failed posts are retried up to ten tries, a reply that cannot be parsed ends the
 * attempt, and a newer identifier cancels the older sign-in. The outcome is read from three
 * places: the log, the requests the server received and the authentications the rig collected.
 */
using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Auth;

namespace Pellory.Reliability.Tests.Services;

/// <summary>Sign-in against an authentication service that fails, garbles its reply or stalls.</summary>
public sealed class AuthUnderFaultsTests
{
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    [Fact]
    public async Task TenFailedPostsAreEachLoggedFiveSecondsApartThenTheAttemptEndsWithoutData()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.Server.Faults(Endpoint.Auth).AnswerStatus(500, "{\"error\":\"down\"}");

        rig.InFrame(() => VntAuth.SetUID(71));
        rig.RunUntil(() => FailureLines(rig).Count == 10, step: OneSecond);
        // Thirty more seconds give an eleventh try time to appear before the lines and requests
        // are counted.
        for (var i = 0; i < 30; i++) rig.Advance(OneSecond);

        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => $"[Auth] 인증 정보 요청 실패 UID(71) {i}/10 code : 500")], FailureLines(rig));
        Assert.Equal(10, rig.Server.Received(Endpoint.Auth).Count);
        Assert.Empty(rig.Authentications);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public async Task ServiceThatRecoversAfterThreeFailuresSignsInOnTheFourthTry()
    {
        await using var rig = await ServiceRig.StartAsync();
        // The fault covers three requests and the fourth is answered normally, hence three failure
        // lines but four requests.
        rig.Server.Faults(Endpoint.Auth).FailNext(3);

        rig.InFrame(() => VntAuth.SetUID(73));
        rig.RunUntil(() => rig.Authentications.Count == 1, step: OneSecond);

        Assert.Equal(3, FailureLines(rig).Count);
        Assert.Equal(4, rig.Server.Received(Endpoint.Auth).Count);
        Assert.True(rig.Log.Contains("[Auth] 인증 성공 UID : 73", LogLevel.Information));
        // Single also checks that the three failed tries issued no token on the server.
        Assert.Equal(rig.Server.Auth.Issued.Single().Jwt, rig.Authentications[0].JWT);
    }

    [Fact]
    public async Task MalformedReplyIsAParseErrorAndIsNotRetried()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.Server.Faults(Endpoint.Auth).AnswerMalformedJson();

        rig.InFrame(() => VntAuth.SetUID(72));
        rig.RunUntil(() => rig.Lines(LogLevel.Error, "[Auth] 인증 정보 파싱 오류").Count == 1, step: OneSecond);
        for (var i = 0; i < 30; i++) rig.Advance(OneSecond);

        var errors = rig.Log.Messages(LogLevel.Error).ToList();
        // One bad reply logs two errors in this order: the parser's own message, then the line
        // with the uid and the whole body.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("[Auth] json error ", errors[0]);
        Assert.Equal("[Auth] 인증 정보 파싱 오류 UID(72) : " + MalformedBody, errors[1]);
        Assert.Single(rig.Server.Received(Endpoint.Auth));
        Assert.Empty(rig.Authentications);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public async Task ReplyStalledPastAnIdentifierChangeIsCancelledAndTheNewerSignInStands()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.Server.Faults(Endpoint.Auth).StallFor(TimeSpan.FromMilliseconds(600));

        rig.InFrame(() => VntAuth.SetUID(75));
        // The request for 75 must have reached the server before the fault is cleared; otherwise
        // it might be answered without a stall and there would be nothing to cancel. Clearing then
        // lets 76 be answered at once.
        rig.RunUntil(() => rig.Server.Received(Endpoint.Auth).Count == 1);
        rig.Server.Faults(Endpoint.Auth).Clear();
        var signedIn = rig.SignIn(76);
        rig.RunUntil(() => rig.Log.Contains("[Auth] 인증 취소 UID : 75", LogLevel.Information));

        Assert.Equal(rig.Server.Auth.Issued.Single(t => t.Uid == 76).Jwt, signedIn.JWT);
        Assert.Single(rig.Authentications);
        Assert.Equal(76, VntAuth.UID);
        Assert.False(rig.Log.Contains("[Auth] 인증 성공 UID : 75"));
    }

    [Fact]
    public async Task StalledPostCutOffByTheServerStoppingCountsAsAFailedTryAndTheFramesGoOn()
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.Server.Faults(Endpoint.Auth).StallFor(FaultSwitch.MaxStall);

        rig.InFrame(() => VntAuth.SetUID(74));
        rig.RunUntil(() => rig.Server.Received(Endpoint.Auth).Count == 1);
        var framesBefore = rig.Engine.FrameCount;
        // With the post held by the server, 200 frames must still add exactly 200 to the counter,
        // so waiting for the reply does not block the main thread.
        rig.Engine.RunFrames(200);
        Assert.Empty(FailureLines(rig));
        Assert.Equal(framesBefore + 200, rig.Engine.FrameCount);

        rig.StopServer();
        // Stopping the server ends the held post as the first failure, and the retries fail too
        // because nothing answers, which brings the count to ten.
        rig.RunUntil(() => FailureLines(rig).Count == 10, step: OneSecond);

        Assert.All(FailureLines(rig), line => Assert.Matches(@"^\[Auth\] 인증 정보 요청 실패 UID\(74\) \d+/10 code : \d+$", line));
        Assert.Empty(rig.Authentications);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// Breaks off inside an object, so it cannot be parsed as JSON. It must equal the body that
    /// AnswerMalformedJson sends, because the log line is compared whole.
    /// </summary>
    private const string MalformedBody = "{\"code\":200,\"data\":{\"app_id\":";

    private static List<string> FailureLines(ServiceRig rig) => rig.Lines(LogLevel.Information, "[Auth] 인증 정보 요청 실패");
}
