/*
 * Runs the built devserver as a child process and checks what a shell user sees: exit codes, the
 * text on both output streams and the reaction to signals. Runs that end by themselves go through
 * RunToEndAsync, which drains both streams and returns them with the exit code. Tests that need a
 * live server call Start with port 0 and then ReadBannerAsync, which must consume the start lines
 * before a later output line can be read. Those tests kill the child in a finally block, so a
 * failed assertion does not leave it running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json;

namespace Pellory.DevServices.Tests;

/// <summary>The devserver as a program, run as a child process the way a person runs it from a shell.</summary>
public class StandaloneTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // The usage names the command a person types, not the binary's own name.
    private const string UsageStart = "usage: dotnet run --project devserver -- [--port N]";

    /// <summary>
    /// Looked up beside the test assembly, so the server's executable has to be in the test output
    /// directory.
    /// </summary>
    private static string Program => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pellory.DevServices.exe" : "Pellory.DevServices");

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task HelpPrintsTheUsageAndSucceeds(string flag)
    {
        var (code, output, errors) = await RunToEndAsync(flag);

        Assert.Equal(0, code);
        Assert.StartsWith(UsageStart, output);
        Assert.Contains("SIGTERM", output);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("--port", "Option '--port' needs a value")]
    [InlineData("--port abc", "not 'abc'")]
    [InlineData("--port 65536", "not '65536'")]
    [InlineData("--port=-1", "not '-1'")]
    [InlineData("--verbose", "Unknown arguments '--verbose'")]
    [InlineData("--port 1 --port 2", "Unknown arguments '--port 1 --port 2'")]
    public async Task AnArgumentItCannotReadIsNamedBeforeTheUsageAndFailsWith2(string arguments, string reason)
    {
        // The split makes "--port 1 --port 2" four arguments, while "--port=-1" stays one.
        var (code, output, errors) = await RunToEndAsync(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Empty entries are kept, so the indexes are true line numbers: the reason comes first and
        // the usage directly after it.
        var lines = errors.Split('\n');
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.StartsWith(UsageStart, lines[1]);
    }

    [Fact]
    public async Task ATakenPortIsOneCleanLineAndExitCode1()
    {
        // Held until the method ends, so the child finds the port occupied when it tries to bind.
        using var taken = LoopbackPort.Hold(out var heldPort);
        var port = heldPort.ToString(CultureInfo.InvariantCulture);

        var (code, output, errors) = await RunToEndAsync("--port", port);

        Assert.Equal(1, code);
        Assert.Empty(output);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The devserver could not start: ", line);
        Assert.Contains(port, line);
        // Stack trace frames start with " at ", so this catches an exception printed with its
        // trace.
        Assert.DoesNotContain(" at ", line);
    }

    // A shell gives 128 + the signal's number to a program that SIGINT ended; SIGTERM is the ordinary way to stop a service.
    [Theory]
    [InlineData("TERM", 0)]
    [InlineData("INT", 130)]
    public async Task ASignalStopsTheServerCleanlyWithItsExitCode(string signal, int exitCode)
    {
        // Port 0 lets the system choose a free port; the real number is known only from the
        // banner.
        using var server = Start("--port", "0");
        try
        {
            var (port, authUrl) = await ReadBannerAsync(server);
            Assert.Equal(port, new Uri(authUrl).Port);
            Assert.NotEqual(0, port);
            // The 400 for an empty object proves that the server was answering before the signal
            // arrives.
            using (var http = new HttpClient { Timeout = Patience })
                Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(authUrl, new StringContent("{}"))).StatusCode);

            // Process.Kill would end the child outright, so the kill command delivers the named
            // signal instead; the machine running the test must have that command.
            using (var kill = Process.Start("kill", ["-s", signal, server.Id.ToString(CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync().WaitAsync(Patience);
            await server.WaitForExitAsync().WaitAsync(Patience);

            Assert.Equal(exitCode, server.ExitCode);
            Assert.Empty(await server.StandardError.ReadToEndAsync());
            using var probe = new TcpClient();
            // A refused connection shows that the listener is gone along with the process.
            await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(new Uri(authUrl).Host, new Uri(authUrl).Port));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Fact]
    public async Task EachRefusedRequestIsOneLineOnTheOutputThatNamesItsReasonAndNoToken()
    {
        using var server = Start("--port", "0");
        try
        {
            var (port, authUrl) = await ReadBannerAsync(server);
            using var http = new HttpClient { Timeout = Patience };
            var signIn = await http.PostAsync(authUrl, new StringContent("""{"token":"","extra_param":{"uid":7}}"""));
            var jwt = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("jwt").GetString()!;
            var baseUrl = $"http://127.0.0.1:{port}";

            Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync(authUrl, new StringContent("""{"token":"guess","extra_param":{"uid":7}}"""))).StatusCode);
            using (var list = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/guild/guildList") { Content = new StringContent("""{"uid":7}""") })
            {
                list.Headers.Authorization = new("Bearer", jwt);
                Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(list)).StatusCode);
            }
            // The chat refuses the handshake of a user outside the guild, here with the token itself as the channel.
            using (var chat = new ClientWebSocket())
            {
                chat.Options.SetRequestHeader("Authorization", "Bearer " + jwt);
                chat.Options.SetRequestHeader("channel", jwt);
                chat.Options.SetRequestHeader("app_id", "1234");
                await Assert.ThrowsAsync<WebSocketException>(() => chat.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/chat/guild"), CancellationToken.None));
            }

            // Four requests were made but two lines are read: had the accepted sign-in or guild
            // list printed something, it would appear here in place of a refusal.
            string[] lines = [await ReadLineAsync(server), await ReadLineAsync(server)];
            Assert.Equal(
                ["refused POST /auth 401: the service token is not the one this server was started with",
                 "refused GET /chat/guild 403: user 7 is not a member of the guild of channel '***'"],
                lines);
            // A JWT has three parts divided by dots; looking for the last one, the signature, also
            // finds a token that was printed only in part.
            Assert.All(lines, l => Assert.DoesNotContain(jwt.Split('.')[2], l));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    /// <summary>Reads the lines the server prints on start; gives the port it bound and the sign-in URL.</summary>
    private static async Task<(int Port, string AuthUrl)> ReadBannerAsync(Process server)
    {
        // The two values are collected from separate lines, so -1 and "" remain if the closing
        // line comes without them.
        var (port, authUrl) = (-1, "");
        for (var i = 0; i < 10; i++)
        {
            var words = (await ReadLineAsync(server)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "listening") port = int.Parse(words[1].Split(':')[1], CultureInfo.InvariantCulture);
            if (words[0] == "auth") authUrl = words[1];
            // The line whose last word is "server." ends the banner; whatever follows is left for
            // the caller to read.
            if (words[^1] == "server.") return (port, authUrl);
        }
        throw new InvalidOperationException("the server printed no end of its start lines");
    }

    /// <summary>
    /// A null line means the stream has closed, usually because the child exited, and becomes an
    /// exception rather than an endless wait.
    /// </summary>
    private static async Task<string> ReadLineAsync(Process server) =>
        await server.StandardOutput.ReadLineAsync().WaitAsync(Patience) ?? throw new InvalidOperationException("the server's output ended");

    private static Process Start(params string[] arguments)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static async Task<(int Code, string Output, string Errors)> RunToEndAsync(params string[] arguments)
    {
        using var process = Start(arguments);
        try
        {
            // Both reads start before the wait, because a child that fills an undrained pipe
            // blocks and would never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().WaitAsync(Patience);
            return (process.ExitCode, await output, await errors);
        }
        finally
        {
            // Still running here means the wait timed out.
            if (!process.HasExited) process.Kill();
        }
    }
}
