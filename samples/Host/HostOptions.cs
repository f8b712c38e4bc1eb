using System.Globalization;
using Pellory.Engine.Platform;

namespace Pellory.Samples.Host;

/// <summary>What the host was asked to do, read from its command line.</summary>
public sealed record HostOptions
{
    public const string Usage = """
        usage: dotnet run --project samples -- [options]
          --scene NAME|1|2|3    the scene to open first: SampleChat (1, the default), TestNotifications (2), TestNative (3)
          --frames N            run N frames as fast as they can be drawn, then exit
          --screenshot PATH     save the last frame as a PNG before exiting
          --config FOLDER       use the services named by FOLDER/VantorAuth.json and FOLDER/VantorGuild.json
                                instead of starting the embedded devserver
          --port N              the loopback port of the embedded devserver (default: a free one)
          --notification-data=TEXT   start as if opened from a notification carrying TEXT
        Keys 1 to 3 switch scenes while no input field has the focus.
        """;

    /// <summary>The frame rate of a window that a person watches.</summary>
    public const int InteractiveFps = 60;

    public string Scene { get; init; } = SampleScenes.Chat;

    /// <summary>Frames to run before exiting; none runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Frames per second the window is capped at; 0 runs uncapped. A run with a frame count is a
    /// script's or a test's, so it runs uncapped.
    /// </summary>
    public int TargetFps { get; init; } = InteractiveFps;

    public string? ScreenshotPath { get; init; }

    /// <summary>The folder of the configuration assets of real services; none starts the embedded devserver.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The loopback port of the embedded devserver; 0 takes a free one.</summary>
    public int DevServerPort { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Every argument as given; the engine reads the notification data from them.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a readable message when it is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions { Arguments = args };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith(LocalNotifications.OpenedFromArgument, StringComparison.Ordinal)) continue;
            options = arg switch
            {
                "--help" or "-h" => options with { ShowHelp = true },
                "--scene" => options with { Scene = SceneName(Value(args, ref i)) },
                "--frames" => options with { Frames = FrameCount(Value(args, ref i)), TargetFps = 0 },
                "--screenshot" => options with { ScreenshotPath = Path.GetFullPath(Value(args, ref i)) },
                "--config" => options with { ConfigFolder = ExistingFolder(Value(args, ref i)) },
                "--port" => options with { DevServerPort = Port(Value(args, ref i)) },
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"Option '{args[i]}' needs a value.");
        return args[++i];
    }

    private static string SceneName(string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1 && number <= SampleScenes.All.Count)
            return SampleScenes.All[number - 1];
        return SampleScenes.All.FirstOrDefault(name => string.Equals(name, value, StringComparison.OrdinalIgnoreCase))
            ?? throw new ArgumentException($"Unknown scene '{value}'; the scenes are {string.Join(", ", SampleScenes.All)}.");
    }

    private static int FrameCount(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? frames
            : throw new ArgumentException($"The frame count must be a positive whole number, not '{value}'.");

    private static int Port(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? port
            : throw new ArgumentException($"The port must be a whole number from 1 to 65535, not '{value}'.");

    private static string ExistingFolder(string value) =>
        Directory.Exists(value) ? Path.GetFullPath(value) : throw new ArgumentException($"The configuration folder '{value}' does not exist.");
}
