/*
 * Runs VntAuth's whole sign-in cycle against a local DevServer: setting an identifier, the
 * request, retries, cancellation, sign-out and the events raised on the way. SetUID changes the
 * identifier at once, but the request and its waits move on only while the host runs frames, so
 * tests call SetUID and then RunUntil a result shows. The retry delay follows the host's own
 * clock, which tests advance by hand. AuthEvents records the events, and the log lines show the
 * course of each attempt. VntAuth is static, so the class joins the process-wide collection.
 */
using Pellory.DevServices;
using Pellory.Engine.Log;
using Vantor.Auth;
using Vantor.Auth.Feature;

namespace Pellory.Services.Tests.Auth;

[Collection(ProcessWideStateCollection.Name)]
public class VntAuthTests
{
    /// <summary>
    /// Taken from the code under test, so clock steps stay one full delay long if the delay
    /// changes.
    /// </summary>
    private static readonly TimeSpan Retry = VntAuth.RetryDelay;

    [Fact]
    public async Task ANewIdentifierAuthenticatesAndHandsOutTheServersOptions()
    {
        // The order matters: the asset needs the server's address, and the log must be listening
        // before the host starts. Disposal runs in reverse, so the events are unsubscribed before
        // the host goes away.
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        // Chosen before SetUID so that the attempt runs against DEV, as the first log line
        // confirms.
        VntAuth.SetServer(EnumServer.DEV);
        VntAuth.SetUID(42);
        host.RunUntil(() => events.Auths.Count > 0);

        var data = Assert.Single(events.Auths);
        // Comparing with the server's own list of issued tokens shows that the data came from this
        // exchange.
        var issued = Assert.Single(server.Auth.Issued);
        Assert.Equal(42, issued.Uid);
        Assert.Equal(ServiceHost.ServiceToken, issued.ServiceToken);
        Assert.Equal(issued.Jwt, data.JWT);
        Assert.Equal("Bearer " + issued.Jwt, data.BearerJWT);
        Assert.Equal(server.Auth.AppId, data.AppId);
        Assert.Equal(server.ChatGuildUrl, data.GetSpecOptionValue("chat_guild_wss_url"));
        Assert.Equal(server.PushBaseUrl, data.GetSpecOptionValue("guild_push_url"));

        var request = Assert.Single(server.Received(Endpoint.Auth));
        Assert.Equal("/auth", request.Path);
        Assert.Equal(AuthConvert.CreateAuthParamJson(ServiceHost.ServiceToken, 42), request.Body);
        Assert.Equal([42L], events.Uids);
        Assert.Equal(0, events.Clears);
        // The list is compared as a whole, so a retry or a cancel line would fail the test as
        // well.
        Assert.Equal(["[Auth] 인증 요청 Server : DEV, UID : 42", "[Auth] 인증 성공 UID : 42"], AuthLines(log));
    }

    [Fact]
    public async Task ALateSubscriberGetsTheHeldDataAtOnceAndAloneAndSignOutClearsIt()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        var early = new List<AuthData>();
        // Handlers are kept in variables so that the same ones can be removed at the end.
        // VntAuth's static events would otherwise go on calling them in later tests.
        AuthEventHandler earlyHandler = early.Add;
        VntAuth.OnAuth += earlyHandler;
        Assert.Empty(early);

        VntAuth.SetUID(7);
        host.RunUntil(() => events.Auths.Count > 0);
        var late = new List<AuthData>();
        AuthEventHandler lateHandler = late.Add;
        // Subscribing while data is held calls the new handler straight away. Earlier subscribers
        // are not called again, which the two Single checks after it confirm.
        VntAuth.OnAuth += lateHandler;

        Assert.Same(events.Auths[0], Assert.Single(late));
        Assert.Single(early);
        Assert.Single(events.Auths);

        VntAuth.SetUID(0);
        // Checked without running a frame, so the clear event must be raised inside SetUID itself.
        Assert.Equal(1, events.Clears);
        var afterSignOut = new List<AuthData>();
        AuthEventHandler afterHandler = afterSignOut.Add;
        VntAuth.OnAuth += afterHandler;
        Assert.Empty(afterSignOut);

        VntAuth.OnAuth -= earlyHandler;
        VntAuth.OnAuth -= lateHandler;
        VntAuth.OnAuth -= afterHandler;
    }

    [Fact]
    public async Task SettingTheCurrentIdentifierRaisesNothingAndPostsNothing()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        // The identifier is 0 after start-up, so this is no change either.
        VntAuth.SetUID(0);
        Assert.Empty(events.Uids);

        VntAuth.SetUID(5);
        // The repeat is tried twice: here while the request is still under way, and again below
        // once the data is held.
        VntAuth.SetUID(5);
        host.RunUntil(() => events.Auths.Count > 0);
        VntAuth.SetUID(5);
        // A few more frames give a wrongly started attempt the chance to post before the counts
        // are checked.
        host.Engine.RunFrames(3);

        Assert.Equal([5L], events.Uids);
        Assert.Single(server.Received(Endpoint.Auth));
        Assert.Single(events.Auths);
    }

    [Fact]
    public async Task TenFailuresAreLoggedOneToTenFiveSecondsApartAndThenTheAttemptEnds()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();
        server.Faults(Endpoint.Auth).AnswerStatus(503, """{"error":"down"}""");

        var started = host.Time.GetUtcNow();
        VntAuth.SetUID(9);
        // Both conditions are needed, since the server sees the tenth request before the client
        // logs its failure. Eleven lines are the one request line plus ten failures.
        host.RunUntil(() => server.Received(Endpoint.Auth).Count == 10 && AuthLines(log).Count == 11, step: TimeSpan.FromSeconds(1));
        // The attempt is over: no eleventh try, whatever time passes.
        for (var i = 0; i < 20; i++)
        {
            // Time moves first and frames follow, because a waiting routine looks at the clock
            // only when a frame runs.
            host.Time.Advance(Retry);
            host.Engine.RunFrames(2);
        }

        var expected = new List<string> { "[Auth] 인증 요청 Server : PRODUCTION, UID : 9" };
        expected.AddRange(Enumerable.Range(1, 10).Select(n => $"[Auth] 인증 정보 요청 실패 UID(9) {n}/10 code : 503"));
        Assert.Equal(expected, AuthLines(log));
        Assert.Equal(10, server.Received(Endpoint.Auth).Count);
        Assert.Empty(events.Auths);
        // Nine waits of five seconds lie between the ten tries.
        Assert.True(host.Time.GetUtcNow() - started >= 9 * Retry);
    }

    [Fact]
    public async Task AnAttemptRecoversOnTheSeventhTry()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();
        // Six failures leave the seventh try to succeed, well inside the limit of ten.
        server.Faults(Endpoint.Auth).FailNext(6, 500);

        VntAuth.SetUID(11);
        // Each step is a full retry delay, so one step ends a wait.
        host.RunUntil(() => events.Auths.Count > 0, step: Retry);

        Assert.Equal(7, server.Received(Endpoint.Auth).Count);
        Assert.Equal(server.Auth.Issued.Single().Jwt, events.Auths.Single().JWT);
        var lines = AuthLines(log);
        // Skips the request line, then expects failures numbered 1/10 to 6/10.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"[Auth] 인증 정보 요청 실패 UID(11) {n}/10 code : 500"), lines.Skip(1).Take(6));
        Assert.Equal("[Auth] 인증 성공 UID : 11", lines[^1]);
    }

    [Fact]
    public async Task AReplyWithoutOptionsIsAParseErrorThatIsNotRetriedAndDropsHeldData()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        VntAuth.SetUID(1);
        host.RunUntil(() => events.Auths.Count > 0);
        // Valid JSON with status 200 but no spec_option, so the request succeeds and only the
        // conversion fails.
        const string reply = """{"data":{"app_id":3,"jwt":"leaky.jwt.value"}}""";
        server.Faults(Endpoint.Auth).FailNext(1, 200, reply);
        VntAuth.SetUID(2);
        host.RunUntil(() => log.Contains("인증 정보 파싱 오류"));
        // Five retry delays pass, enough for a mistaken retry to show up as a third request.
        for (var i = 0; i < 5; i++)
        {
            host.Time.Advance(Retry);
            host.Engine.RunFrames(2);
        }

        Assert.Equal(2, server.Received(Endpoint.Auth).Count);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // The reply is logged to help diagnosis, with the token's value replaced by ***.
        Assert.Equal("""[Auth] 인증 정보 파싱 오류 UID(2) : {"data":{"app_id":3,"jwt":"***"}}""", error.Message);
        Assert.DoesNotContain(log.Messages(), m => m.Contains("leaky.jwt.value"));
        // The held data for 1 is gone without a clear event: a late subscriber gets nothing.
        Assert.Equal(0, events.Clears);
        var late = new List<AuthData>();
        AuthEventHandler lateHandler = late.Add;
        // Held data would be handed over during the subscription itself, so removing the handler
        // straight away loses nothing.
        VntAuth.OnAuth += lateHandler;
        VntAuth.OnAuth -= lateHandler;
        Assert.Empty(late);
    }

    [Fact]
    public async Task ANewerIdentifierCancelsTheRunningAttemptAtItsReply()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        VntAuth.SetUID(100);
        // No frame runs between the two calls, yet both requests reach the server: the older
        // attempt is dropped when its reply comes in, not before it is sent.
        VntAuth.SetUID(200);
        // The two replies may arrive in either order, so the test waits for both outcomes.
        host.RunUntil(() => events.Auths.Count > 0 && log.Contains("인증 취소"));
        host.Engine.RunFrames(3);

        Assert.Equal(2, server.Received(Endpoint.Auth).Count);
        var data = Assert.Single(events.Auths);
        Assert.Equal(server.Auth.Issued.Single(t => t.Uid == 200).Jwt, data.JWT);
        Assert.Contains("[Auth] 인증 취소 UID : 100", AuthLines(log));
        Assert.DoesNotContain("[Auth] 인증 성공 UID : 100", AuthLines(log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task SigningOutCancelsARunningAttempt(bool duringRetryWait)
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        if (duringRetryWait)
        {
            // One failed reply puts the attempt into its retry wait, and the 1/10 line shows that
            // it got there.
            server.Faults(Endpoint.Auth).FailNext(1, 500);
            VntAuth.SetUID(300);
            host.RunUntil(() => log.Contains("1/10"));
        }
        else VntAuth.SetUID(300);
        VntAuth.SetUID(0);
        host.RunUntil(() => log.Contains("[Auth] 인증 취소 UID : 300"), step: Retry);
        for (var i = 0; i < 5; i++)
        {
            host.Time.Advance(Retry);
            host.Engine.RunFrames(2);
        }

        Assert.Empty(events.Auths);
        Assert.Equal([300L, 0L], events.Uids);
        // No data was held yet, so signing out has nothing to clear and raises no clear event.
        Assert.Equal(0, events.Clears);
        // An attempt notices the cancellation only after a reply. During the wait it therefore
        // still sends its second try and drops that answer, which makes two requests; otherwise
        // the first reply ends it.
        Assert.Equal(duringRetryWait ? 2 : 1, server.Received(Endpoint.Auth).Count);
        Assert.DoesNotContain(AuthLines(log), l => l.Contains("인증 성공"));
    }

    [Fact]
    public async Task SigningOutDuringASwitchClearsTheOldDataAndCancelsTheNewAttempt()
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset(server.AuthBaseUrl));
        using var events = new AuthEvents();

        VntAuth.SetUID(1);
        host.RunUntil(() => events.Auths.Count == 1);
        VntAuth.SetUID(2);
        // The data for 1 is still held while 2 is being authenticated, so this sign-out has to do
        // two things: raise the clear event for the old data and cancel the new attempt.
        VntAuth.SetUID(0);
        host.RunUntil(() => log.Contains("[Auth] 인증 취소 UID : 2"));

        Assert.Single(events.Auths);
        Assert.Equal(1, events.Clears);
        Assert.Equal([1L, 2L, 0L], events.Uids);
    }

    /// <summary>
    /// The two rows cover no asset at all, where the second value has no effect, and an asset with
    /// server authentication turned off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task WithoutServerAuthenticationTheIdentifierChangesButNothingIsPosted(bool withAsset, bool enabled)
    {
        await using var server = await ServiceHost.StartServerAsync();
        using var host = new ServiceHost(startServices: true, withAsset ? ServiceHost.Asset(server.AuthBaseUrl, enabled) : null);
        using var events = new AuthEvents();

        VntAuth.SetUID(8);
        host.Engine.RunFrames(5);

        Assert.Equal([8L], events.Uids);
        Assert.Empty(server.Received(Endpoint.Auth));
        Assert.Empty(events.Auths);
        Assert.False(VntAuth._EnableServerAuth);
    }

    [Fact]
    public void EachServerHasItsUrlAndStartUpReturnsToProduction()
    {
        // No server is started: the test only reads addresses and sets no identifier, so nothing
        // is sent.
        using var host = new ServiceHost(startServices: true, ServiceHost.Asset("http://dev.invalid/", "http://prod.invalid/"));

        Assert.Equal(EnumServer.PRODUCTION, VntAuth.Server);
        Assert.Equal("http://prod.invalid/", VntAuth._URL);
        VntAuth.SetServer(EnumServer.DEV);
        Assert.Equal("http://dev.invalid/", VntAuth._URL);

        // Puts the static state back as start-up does, which undoes the switch to DEV.
        VntAuth.ReloadDomain();
        Assert.Equal(EnumServer.PRODUCTION, VntAuth.Server);
        Assert.Equal(0, VntAuth.UID);
    }

    [Fact]
    public void SetAuthJsonStoresOnlyReadableReplies()
    {
        using var host = new ServiceHost(startServices: true);
        using var events = new AuthEvents();

        Assert.False(VntAuth.SetAuthJson(null));
        Assert.False(VntAuth.SetAuthJson(""));
        // Stores the reply directly, without an identifier or a request, and still raises OnAuth.
        Assert.True(VntAuth.SetAuthJson("""{"data":{"app_id":3,"jwt":"j","spec_option":[]}}"""));
        Assert.Equal(3, Assert.Single(events.Auths).AppId);

        VntAuth.ClearAuth();
        // The second call finds nothing held, so the count stays at one.
        VntAuth.ClearAuth();
        Assert.Equal(1, events.Clears);
    }

    /// <summary>
    /// Keeps the lines in logged order and leaves out those of other services, so tests can compare
    /// complete lists.
    /// </summary>
    private static List<string> AuthLines(MemoryLogSink log) =>
        log.Messages().Where(m => m.StartsWith("[Auth]", StringComparison.Ordinal)).ToList();
}
