using System.Globalization;

namespace Pellory.DevServices;

/// <summary>Runs the devserver standalone: <c>Pellory.DevServices [--port N]</c>, until Ctrl+C.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (!TryReadPort(args, out var port))
        {
            await Console.Error.WriteLineAsync("usage: Pellory.DevServices [--port N]   (N from 0 to 65535, default 5080)");
            return 2;
        }

        await using var server = await DevServer.StartAsync(port);
        Console.WriteLine($"auth       {server.AuthBaseUrl}/auth");
        Console.WriteLine($"analytics  {server.AnalyticsHost}/index.php, {server.AnalyticsHost}/spec.php");
        Console.WriteLine($"guild      {server.GuildBaseUrl}/guild/...");
        Console.WriteLine($"push       {server.PushBaseUrl}/push/guildNotice");
        Console.WriteLine($"chat       {server.ChatGuildUrl}");
        Console.WriteLine("Ctrl+C stops the server.");

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }

    private static bool TryReadPort(string[] args, out int port)
    {
        port = DevServer.DefaultPort;
        if (args.Length == 0) return true;
        return args.Length == 2 && args[0] == "--port"
            && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
    }
}
