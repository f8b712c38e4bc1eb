using System.Globalization;
using System.Runtime.InteropServices;

namespace Pellory.DevServices;

/// <summary>
/// Runs the devserver standalone: <c>dotnet run --project devserver -- [--port N]</c>, until Ctrl+C or SIGTERM.
/// It prints the address it bound, then one line for each request it refuses.
/// </summary>
internal static class Program
{
    public const string Usage =
        """
        usage: dotnet run --project devserver -- [--port N]
        Runs the loopback devserver (auth, analytics, guild, push and guild chat) on 127.0.0.1 until Ctrl+C or SIGTERM,
        and prints a line "refused ..." for each request it refuses. Exit code 0 after SIGTERM, 130 after Ctrl+C (SIGINT).
          --port N, --port=N   the port, from 0 to 65535; 0 takes a free one, which it prints (default 5080)
          --help, -h           prints this text
        """;

    /// <summary>The exit code after Ctrl+C, as a shell gives a program that SIGINT ended: 128 + 2.</summary>
    public const int InterruptedExitCode = 130;

    private static async Task<int> Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (ReadPort(args, out var port) is { } problem)
        {
            await Console.Error.WriteLineAsync(problem);
            await Console.Error.WriteLineAsync(Usage);
            return 2;
        }

        // Registered before the start, so a signal that comes while the listener binds still stops the server.
        var stop = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        DevServer server;
        try
        {
            server = await DevServer.StartAsync(new DevServerOptions { Port = port, RefusalLog = Console.Out.WriteLine });
        }
        catch (IOException e)
        {
            // Kestrel reports a taken port as an I/O failure to bind; one line says so, without the stack.
            await Console.Error.WriteLineAsync("The devserver could not start: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }
        int exitCode;
        await using (server)
        {
            Console.WriteLine($"listening  127.0.0.1:{server.Port.ToString(CultureInfo.InvariantCulture)}");
            Console.WriteLine($"auth       {server.AuthBaseUrl}/auth");
            Console.WriteLine($"analytics  {server.AnalyticsHost}/index.php, {server.AnalyticsHost}/spec.php");
            Console.WriteLine($"guild      {server.GuildBaseUrl}/guild/...");
            Console.WriteLine($"push       {server.PushBaseUrl}/push/guildNotice");
            Console.WriteLine($"chat       {server.ChatGuildUrl}");
            Console.WriteLine("Ctrl+C or SIGTERM stops the server.");
            exitCode = await stop.Task;
        }
        return exitCode;

        void Stop(PosixSignalContext context)
        {
            // The process does not end at once: the server stops and Main returns the signal's code.
            context.Cancel = true;
            stop.TrySetResult(context.Signal == PosixSignal.SIGINT ? InterruptedExitCode : 0);
        }
    }

    /// <summary>Reads the port from the command line; returns what is wrong with it, or none.</summary>
    private static string? ReadPort(string[] args, out int port)
    {
        port = DevServer.DefaultPort;
        string text;
        switch (args)
        {
            case []:
                return null;
            case ["--port"]:
                return "Option '--port' needs a value, and the value is missing.";
            case ["--port", var value]:
                text = value;
                break;
            case [var single] when single.StartsWith("--port=", StringComparison.Ordinal):
                text = single["--port=".Length..];
                break;
            default:
                return $"Unknown arguments '{string.Join(' ', args)}'.";
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535
            ? null
            : $"The port must be a whole number from 0 to 65535, not '{text}'.";
    }
}
