using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Pellory.DevServices.Tests;

/// <summary>The devserver as a program, run as a child process the way a person runs it from a shell.</summary>
public class StandaloneTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static string Program => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pellory.DevServices.exe" : "Pellory.DevServices");

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task HelpPrintsTheUsageAndSucceeds(string flag)
    {
        var (code, output, errors) = await RunToEndAsync(flag);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: Pellory.DevServices [--port N]", output);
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
        var (code, output, errors) = await RunToEndAsync(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.Empty(output);
        var lines = errors.Split('\n');
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.StartsWith("usage: Pellory.DevServices [--port N]", lines[1]);
    }

    [Fact]
    public async Task ATakenPortIsOneCleanLineAndExitCode1()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);

        var (code, output, errors) = await RunToEndAsync("--port", port);

        Assert.Equal(1, code);
        Assert.Empty(output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The devserver could not start: ", line);
        Assert.Contains(port, line);
        Assert.DoesNotContain(" at ", line);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalStopsTheServerCleanly(string signal)
    {
        using var server = Start("--port", "0");
        try
        {
            string? authLine = null;
            for (var i = 0; i < 10 && await server.StandardOutput.ReadLineAsync().WaitAsync(Patience) is { } line; i++)
            {
                if (line.StartsWith("auth ", StringComparison.Ordinal)) authLine = line;
                if (line.EndsWith("stops the server.", StringComparison.Ordinal)) break;
            }
            var authUrl = authLine!.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
            using (var http = new HttpClient { Timeout = Patience })
                Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(authUrl, new StringContent("{}"))).StatusCode);

            using (var kill = Process.Start("kill", ["-s", signal, server.Id.ToString(CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync().WaitAsync(Patience);
            await server.WaitForExitAsync().WaitAsync(Patience);

            Assert.Equal(0, server.ExitCode);
            Assert.Empty(await server.StandardError.ReadToEndAsync());
            using var probe = new TcpClient();
            await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(new Uri(authUrl).Host, new Uri(authUrl).Port));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    private static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static async Task<(int Code, string Output, string Errors)> RunToEndAsync(params string[] arguments)
    {
        using var process = Start(arguments);
        try
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().WaitAsync(Patience);
            return (process.ExitCode, await output, await errors);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }
}
