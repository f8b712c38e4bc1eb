using System.Globalization;
using System.Text.Json;
using Pellory.Engine.Platform;

namespace Pellory.Samples.Host;

/// <summary>What the host was asked to do, read from its command line.</summary>
public sealed record HostOptions
{
    public const string Usage = """
        usage: dotnet run --project samples -- [options]
          --scene NAME|1|2|3    the scene to open first: SampleChat (1, the default), TestNotifications (2), TestNative (3)
          --frames N            run N frames as fast as they can be drawn, then exit
          --screenshot PATH     save the last frame as a PNG before exiting, into a folder that exists
          --config FOLDER       use the services named by FOLDER/VantorAuth.json and FOLDER/VantorGuild.json
                                instead of starting the embedded devserver
          --analytics-host URL  post analytics to URL (default: the embedded devserver, or with --config the
                                production host)
          --port N              the loopback port of the embedded devserver (default, or 0: a free one)
          --notification-data TEXT   start as if opened from a notification carrying TEXT
        Every option takes its value as --name VALUE or --name=VALUE.
        Keys 1 to 3 switch scenes while no input field has the focus; Escape or a click outside a field releases it.
        """;

    /// <summary>The sign-in asset that a configuration folder must hold.</summary>
    public const string AuthAssetFile = "VantorAuth.json";

    private const int MaxAssetBytes = 1024 * 1024;
    private static readonly JsonDocumentOptions AssetReading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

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

    /// <summary>Where analytics posts go; none keeps the embedded devserver's, or with real services the configured host.</summary>
    public string? AnalyticsHost { get; init; }

    /// <summary>The loopback port of the embedded devserver; 0 takes a free one.</summary>
    public int DevServerPort { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Every argument as given; the engine reads the notification data from them.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a readable message when it is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // The engine reads the notification data from "--notification-data=TEXT" alone, so the
        // spaced form is handed on joined.
        var arguments = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == NotificationDataOption) arg = LocalNotifications.OpenedFromArgument + Next(args, ref i);
            if (arg.StartsWith(LocalNotifications.OpenedFromArgument, StringComparison.Ordinal))
            {
                arguments.Add(arg);
                continue;
            }
            var first = i;
            // "--name=value" is the same as "--name value".
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = equals < 0 ? arg : arg[..equals];
            string Value() => equals >= 0 ? Given(name, arg[(equals + 1)..]) : Next(args, ref i);
            options = name switch
            {
                "--help" or "-h" when equals < 0 => options with { ShowHelp = true },
                "--help" => throw new ArgumentException("Option '--help' takes no value."),
                "--scene" => options with { Scene = SceneName(Value()) },
                "--frames" => options with { Frames = FrameCount(Value()), TargetFps = 0 },
                "--screenshot" => options with { ScreenshotPath = PngPath(Value()) },
                "--config" => options with { ConfigFolder = ConfigurationFolder(Value()) },
                "--analytics-host" => options with { AnalyticsHost = HttpUrl(Value()) },
                "--port" => options with { DevServerPort = Port(Value()) },
                _ => throw new ArgumentException($"Unknown option '{name}'."),
            };
            for (var taken = first; taken <= i; taken++) arguments.Add(args[taken]);
        }
        return options with { Arguments = arguments };
    }

    private const string NotificationDataOption = "--notification-data";

    private static string Next(IReadOnlyList<string> args, ref int i)
    {
        // The next option is not this one's value: "--scene --frames 3" lacks the scene.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw Missing(args[i]);
        return args[++i];
    }

    private static string Given(string name, string value) => value.Length > 0 ? value : throw Missing(name);

    private static ArgumentException Missing(string name) => new($"Option '{name}' needs a value, and the value is missing.");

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
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535
            ? port
            : throw new ArgumentException($"The port must be a whole number from 0 (a free one) to 65535, not '{value}'.");

    /// <summary>
    /// The folder of real services' assets. Without a readable sign-in asset the host could not
    /// sign in and would not say why, so it refuses to start and names the file.
    /// </summary>
    private static string ConfigurationFolder(string value)
    {
        if (!Directory.Exists(value)) throw new ArgumentException($"The configuration folder '{value}' does not exist.");
        var folder = Path.GetFullPath(value);
        var auth = Path.Combine(folder, AuthAssetFile);
        if (!File.Exists(auth)) throw new ArgumentException($"The configuration folder '{folder}' has no {AuthAssetFile}: the sign-in needs it ({auth}).");
        try
        {
            using var stream = File.OpenRead(auth);
            if (stream.Length > MaxAssetBytes) throw new ArgumentException($"{auth} is larger than {MaxAssetBytes / 1024} KiB; it cannot be the sign-in asset.");
            using var document = JsonDocument.Parse(stream, AssetReading);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException($"{auth} is not a JSON object.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{auth} cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{auth} is not valid JSON: {e.Message}");
        }
        return folder;
    }

    /// <summary>The window library writes the format its file name ends in; only a PNG is asked for.</summary>
    private static string PngPath(string value) =>
        string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase)
            ? Path.GetFullPath(value)
            : throw new ArgumentException($"The screenshot is saved as a PNG; its file name must end in .png, not '{value}'.");

    private static string HttpUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value
            : throw new ArgumentException($"The analytics host must be an absolute http or https URL, not '{value}'.");
}
