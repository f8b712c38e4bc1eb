/*
 * Tests the engine's HTTP requests against a local server: a normal exchange, error statuses, a
 * refused connection, disposal in flight, bad URLs and the redirect rule. Completion is delivered
 * while the engine runs frames, so the tests pump it with RunUntil, RunUntilComplete or RunFrames;
 * one polls IsDone without frames instead. Outcomes are read from Result, ResponseCode, Text and
 * Error once the request is done.
 */
using Pellory.Engine.Net;

namespace Pellory.Engine.Tests;

public class HttpTransportTests
{
    [Fact]
    public async Task PostSendsHeadersAndUtf8BodyAndCompletesOnTheMainThread()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;

        using var request = engine.Http.Post(server.HttpBase + "/echo", "{\"name\":\"벨로리\"}");
        request.SetHeader("Content-Type", "text/plain");
        request.SetHeader("X-Test", "first");
        // Differs from the first header only in case and must replace it, just as the second
        // X-Test replaces the first; the echoed text shows one value for each.
        request.SetHeader("content-type", "application/json");
        request.SetHeader("X-Test", "second");
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();
        // The Completed handler runs inside these frames, which is why it sees this thread's id.
        engine.RunUntil(() => completedOn is not null);

        Assert.Equal(mainThread, completedOn);
        Assert.True(request.IsSuccess);
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("application/json|second|{\"name\":\"벨로리\"}", request.Text);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(302)]
    public async Task AStatusOutside2xxIsAFailureWithItsCodeAndBody(int status)
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();

        using var request = engine.Http.Get($"{server.HttpBase}/status/{status}");
        engine.RunUntilComplete(request.SendAsync());

        Assert.False(request.IsSuccess);
        // ProtocolError means an answer did arrive, so its code and body remain readable. A 302 is
        // reported this way too.
        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal("status body " + status, request.Text);
        Assert.Contains(status.ToString(), request.Error);
    }

    [Fact]
    public void ARefusedConnectionIsAFailureWithoutAStatus()
    {
        using var engine = GameEngine.CreateHeadless();
        // Nothing listens on this port, so the connection is refused rather than timing out.
        using var request = engine.Http.Get($"http://127.0.0.1:{LoopbackPort.Unused()}/nothing");

        var polled = 0;
        request.Send();
        // A caller may also poll until done on the main thread, without running frames.
        while (!request.IsDone && polled++ < 10_000) Thread.Sleep(1);

        // The loop also ends after 10,000 polls, so a request that hangs fails here instead of
        // blocking the run.
        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // With no answer there is no status: the code stays 0 and the text is empty rather than
        // null, while Error holds the reason.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task DisposingARequestInFlightCancelsItWithoutRaisingCompleted()
    {
        await using var server = new TransportTestServer();
        using var engine = GameEngine.CreateHeadless();
        var completed = false;

        var request = engine.Http.Get(server.HttpBase + "/stall");
        request.Completed += _ => completed = true;
        request.Send();
        // A few frames let the request get under way before it is disposed.
        engine.RunFrames(3);
        request.Dispose();
        engine.RunUntil(() => request.IsDone);
        // Extra frames after completion give a wrongly queued Completed event the chance to show
        // itself.
        engine.RunFrames(3);

        Assert.False(completed);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // The cancellation shows up in Result; the Completion task itself ends normally, so
        // awaiting it does not throw.
        Assert.True(request.Completion.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void ARequestForABadUrlCannotBeMade(string url)
    {
        using var engine = GameEngine.CreateHeadless();
        // The second URL is well formed but its scheme is not HTTP. Both are rejected when the
        // request is created, before anything is sent.
        Assert.Throws<ArgumentException>(() => engine.Http.Get(url));
    }

    /// <summary>
    /// The host must match without regard to case. An unchanged port is followed, also from http to
    /// https, and so is the step from 80 to 443; 8080 to 8443 is refused because the ports differ
    /// and are not the standard pair. Going down from https to http is refused even on the same
    /// host.
    /// </summary>
    [Theory]
    [InlineData("http://h.example/a", "https://h.example/b", true)]
    [InlineData("http://h.example:80/a", "https://h.example:443/b", true)]
    [InlineData("http://h.example:8080/a", "https://h.example:8080/b", true)]
    [InlineData("http://H.EXAMPLE/a", "https://h.example/b", true)]
    [InlineData("https://h.example:8443/a", "https://h.example:8443/b", true)]
    [InlineData("http://h.example:8080/a", "https://h.example:8443/b", false)]
    [InlineData("http://h.example/a", "https://h.example:8443/b", false)]
    [InlineData("http://h.example:8080/a", "https://h.example/b", false)]
    [InlineData("http://h.example:8080/a", "http://h.example:8081/b", false)]
    [InlineData("https://h.example/a", "http://h.example/b", false)]
    [InlineData("http://h.example/a", "https://other.example/b", false)]
    [InlineData("http://h.example/a", "ftp://h.example/b", false)]
    public void ARedirectIsFollowedOnTheSameHostOnlyOnItsPortOrUpToHttpsOnTheStandardPorts(string from, string to, bool followed)
    {
        Assert.Equal(followed, HttpRequest.IsFollowableRedirect(new Uri(from), new Uri(from), new Uri(to)));
    }
}
