/*
 * Runs WebRequest.Post and the engine's own HTTP requests against a local server, then checks the
 * response, what the server received and what was logged. A typical test starts a DevServer, sets
 * its answer through Faults, opens a log sink and passes the request to ServiceHost.Run, which
 * runs engine frames until the task ends. The sink has to be open before the request is run, or
 * its line would be missed. The last two tests look at when and on which thread an await resumes.
 */
using Corvane.Util;
using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Vantor.Network;
using Vantor.Network.Feature;
using WebRequest = Vantor.Network.WebRequest;

namespace Pellory.Services.Tests.Network;

// Posts go to the devserver's authentication endpoint, which records every request it receives and
// answers as its fault switch says.
public class WebRequestTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task AnEmptyJsonTextIsSentAndLoggedAsAnEmptyObject(string? json)
    {
        await using var server = await DevServer.StartAsync();
        server.Faults(Endpoint.Auth).AnswerStatus(200, """{"ok":true}""");
        using var log = new MemoryLogSink(currentFlowOnly: true);
        // Disposal goes in reverse order of declaration, so the engine is gone before the sink and
        // the server are.
        using var host = new ServiceHost();
        var url = server.AuthBaseUrl + "/auth";

        var response = host.Run(WebRequest.Post(url, json));

        Assert.True(response.Success);
        Assert.Equal(200, response.ResponseCode);
        Assert.Equal("""{"ok":true}""", response.Text);
        Assert.Equal("{}", Assert.Single(server.Received(Endpoint.Auth)).Body);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Information, line.Level);
        // Doubled braces in an interpolated string stand for single ones, so the expected line
        // reads "send : {}".
        Assert.Equal($"[Network] Post success\nurl : {url}\nsend : {{}}\nresponse : {{\"ok\":true}}", line.Message);
    }

    [Fact]
    public async Task CustomHeadersAreSentExceptPairsWithAnEmptyNameOrValueAndMayReplaceTheContentType()
    {
        await using var server = await DevServer.StartAsync();
        server.Faults(Endpoint.Auth).AnswerStatus(200, "{}");
        using var host = new ServiceHost();
        var headers = new Dictionary<string, string>
        {
            ["X-One"] = "1",
            [""] = "nameless",
            ["X-Empty"] = "",
            ["X-Null"] = null!,
            ["Content-Type"] = "application/json; charset=utf-8",
            ["Authorization"] = "Bearer abc",
        };

        host.Run(WebRequest.Post(server.AuthBaseUrl + "/auth", """{"a":"벨로리"}""", headers));

        var request = Assert.Single(server.Received(Endpoint.Auth));
        Assert.Equal("1", request.Header("X-One"));
        Assert.Equal("Bearer abc", request.Header("Authorization"));
        // The exact match shows that the caller's value took the place of the default
        // application/json and was not joined to it.
        Assert.Equal("application/json; charset=utf-8", request.Header("Content-Type"));
        Assert.Null(request.Header("X-Empty"));
        Assert.Null(request.Header("X-Null"));
        // A header without a name cannot be looked up by name, so the values are searched instead.
        Assert.DoesNotContain(request.Headers.Values, v => v == "nameless");
        // The Korean text arrives intact only if the client encodes the body as the server decodes
        // it.
        Assert.Equal("""{"a":"벨로리"}""", request.Body);
    }

    [Fact]
    public async Task WithoutCustomHeadersOnlyTheJsonContentTypeIsAdded()
    {
        await using var server = await DevServer.StartAsync();
        server.Faults(Endpoint.Auth).AnswerStatus(200, "{}");
        using var host = new ServiceHost();

        host.Run(WebRequest.Post(server.AuthBaseUrl + "/auth", "{}", null));

        var request = Assert.Single(server.Received(Endpoint.Auth));
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Null(request.Header("Authorization"));
    }

    [Theory]
    [InlineData(400, """{"code":400,"error":"bad"}""")]
    [InlineData(503, "")]
    public async Task AnErrorStatusIsAFailedResultWithItsCodeAndBody(int status, string body)
    {
        await using var server = await DevServer.StartAsync();
        server.Faults(Endpoint.Auth).AnswerStatus(status, body);
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost();

        var response = host.Run(WebRequest.Post(server.AuthBaseUrl + "/auth", "{}"));

        Assert.False(response.Success);
        Assert.Equal(status, response.ResponseCode);
        Assert.Equal(body, response.Text);
        var line = Assert.Single(log.Entries);
        // A failed post is logged at Information level too; only the text marks it as failed.
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.StartsWith("[Network] Post <color=red>failed</color>\nurl : ", line.Message);
        // For the 503 case the body is empty, so the line must end right after the "response : "
        // label.
        Assert.EndsWith("\nresponse : " + body, line.Message);
    }

    [Fact]
    public async Task TheServiceTokenAndTheJwtNeverReachTheLog()
    {
        // The server expects the same token that the body below carries, so the sign-in succeeds
        // and a real JWT is issued.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ServiceToken = "svc-secret" });
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost();

        var response = host.Run(WebRequest.Post(server.AuthBaseUrl + "/auth", """{"token":"svc-secret","extra_param":{"uid":1}}"""));

        var jwt = server.Auth.Issued.Single().Jwt;
        // Without this check the test could pass on a response that held no JWT at all. It also
        // shows that masking touches the log only and the caller still gets the real value.
        Assert.Contains(jwt, response.Text);
        var line = Assert.Single(log.Messages());
        Assert.DoesNotContain("svc-secret", line);
        Assert.DoesNotContain(jwt, line);
        Assert.Contains("""send : {"token":"***","extra_param":{"uid":1}}""", line);
        Assert.Contains("\"jwt\":\"***\"", line);
    }

    [Fact]
    public void ARefusedConnectionIsAFailedResultWithoutAStatus()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost();

        var response = host.Run(WebRequest.Post($"http://127.0.0.1:{LoopbackPort.Unused()}/auth", "{}"));

        Assert.False(response.Success);
        // Zero means that no HTTP status ever arrived.
        Assert.Equal(0, response.ResponseCode);
        Assert.Equal("", response.Text);
        Assert.StartsWith("[Network] Post <color=red>failed</color>", Assert.Single(log.Messages()));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/auth")]
    public void ARequestThatCannotBeMadeThrowsToTheCallerAndLogsNothing(string url)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var host = new ServiceHost();

        // Called outside Assert.Throws, so Post itself must not throw: the error has to travel in
        // the task it returns and surface when the host runs it.
        var post = WebRequest.Post(url, "{}");

        // Assert.Throws accepts the exact type only, so an exception derived from
        // ArgumentException would fail here. The cast makes the lambda one that returns an object.
        Assert.Throws<ArgumentException>(() => (object)host.Run(post));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task AnAwaitedRequestResumesOnTheMainThreadAndReportsItsSuccess()
    {
        await using var server = await DevServer.StartAsync();
        // Fails just the next request with a 500, which the first Exchange uses up.
        server.Faults(Endpoint.Auth).FailNext(1, 500);
        using var host = new ServiceHost();
        // Read after the await on the server start, which may have moved the test to another
        // thread. No further await follows in the test body, so this stays the thread that created
        // the host and runs its frames.
        var mainThread = Environment.CurrentManagedThreadId;

        async Task<(bool, bool, int)> Exchange()
        {
            using var request = host.Engine.Http.Post(server.AuthBaseUrl + "/auth", "{}");
            await request.Send();
            // Both success checks must agree, and the thread is read after the await to show where
            // the method resumed.
            return (request.IsSuccess(), WebRequestUtil.IsWebRequestSuccess(request), Environment.CurrentManagedThreadId);
        }

        Assert.Equal((false, false, mainThread), host.Run(Exchange()));
        server.Faults(Endpoint.Auth).AnswerStatus(200, "{}");
        Assert.Equal((true, true, mainThread), host.Run(Exchange()));
    }

    [Fact]
    public async Task AnAwaitOnARequestThatHasAlreadyEndedResumesInALaterFrameNotInsideTheAwaitingCall()
    {
        await using var server = await DevServer.StartAsync();
        server.Faults(Endpoint.Auth).AnswerStatus(200, "{}");
        using var host = new ServiceHost();
        // Sent but not awaited, so the request can finish before anything waits for it.
        using var request = host.Engine.Http.Post(server.AuthBaseUrl + "/auth", "{}").Send();
        // The exchange ends on its worker thread while the main thread runs no frame.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));
        var steps = new List<string>();

        async Task Exchange()
        {
            steps.Add("awaiting");
            // The request is already done here, yet the await must still yield. If it went
            // straight on, "resumed" would be recorded before "caller went on".
            await request;
            steps.Add("resumed");
        }

        // An async method runs on the caller's thread up to its first real wait, so "awaiting" is
        // recorded before this call returns.
        var exchange = Exchange();
        steps.Add("caller went on");
        // Frames run only from here on, so the rest of Exchange gets its turn now.
        host.Engine.RunUntilComplete(exchange);

        Assert.Equal(["awaiting", "caller went on", "resumed"], steps);
        Assert.True(request.IsSuccess());
    }
}
