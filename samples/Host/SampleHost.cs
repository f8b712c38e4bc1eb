using System.Runtime.InteropServices;
using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Window;
using Pellory.Samples.Scenes;
using Vantor.Analytics;
using Vantor.Chat;

namespace Pellory.Samples.Host;

/// <summary>
/// The desktop host: one engine with its window, the embedded devserver (unless real services are
/// configured), the host's chrome and the sample scenes, started through the engine's three
/// start-up stages around the first scene. Main thread only.
/// </summary>
public sealed class SampleHost : IDisposable
{
    /// <summary>How long quitting waits for open chats to finish their closing handshakes.</summary>
    public static readonly TimeSpan ChatCloseLimit = TimeSpan.FromSeconds(2);

    public const string XvfbAdvice = "Without a display, run it under a virtual one: xvfb-run -a dotnet run --project samples";

    private readonly HostOptions _options;
    private readonly LocalServices? _services;
    private readonly StopSignals _signals;
    private bool _disposed;

    private SampleHost(HostOptions options, GameEngine engine, GameWindow window, LocalServices? services, StopSignals signals)
    {
        _options = options;
        Engine = engine;
        GameWindow = window;
        _services = services;
        _signals = signals;
    }

    public GameEngine Engine { get; }

    public GameWindow GameWindow { get; }

    /// <summary>The embedded devserver and its assets; none when real services are configured.</summary>
    public LocalServices? Services => _services;

    /// <summary>
    /// Opens the window, starts the embedded services unless <see cref="HostOptions.ConfigFolder"/>
    /// names real ones, and boots the first scene. <paramref name="dataFolder"/> replaces the user's
    /// data folder (settings, device identifier), e.g. for a test.
    /// </summary>
    /// <exception cref="WindowUnavailableException">No window can be opened, e.g. without a display.</exception>
    /// <exception cref="DirectoryNotFoundException">The folder of <see cref="HostOptions.ScreenshotPath"/> does not exist.</exception>
    public static SampleHost Start(HostOptions options, string? dataFolder = null)
    {
        // Taken first, so that a Ctrl+C during the start, too, ends in the clean-up below.
        var signals = new StopSignals();
        try
        {
            return Start(options, dataFolder, signals);
        }
        catch
        {
            signals.Dispose();
            throw;
        }
    }

    private static SampleHost Start(HostOptions options, string? dataFolder, StopSignals signals)
    {
        // Refused before the window opens and the frames run, not after: the host makes no folders of its own.
        if (options.ScreenshotPath is { } screenshot && MissingFolder(screenshot) is { } missing)
            throw new DirectoryNotFoundException(MissingFolderMessage(missing));
        // The engine's own advice is for programs built on it; the host's user gets the host's.
        if (GameWindow.DisplayProblem() is { } problem) throw new WindowUnavailableException($"The sample window could not be opened: {problem}.");
        var engineOptions = new EngineOptions { Arguments = options.Arguments };
        if (dataFolder is not null) engineOptions = engineOptions with { DataFolder = dataFolder };
        var engine = new GameEngine(engineOptions);
        GameWindow window;
        try
        {
            window = GameWindow.Open(engine, new WindowOptions { Title = "Pellory samples", TargetFps = options.TargetFps });
        }
        catch (InvalidOperationException e)
        {
            engine.Dispose();
            throw new WindowUnavailableException("The sample window could not be opened: " + e.Message, e);
        }

        LocalServices? services = null;
        try
        {
            SampleScenes.Register(engine.Scenes);
            SampleScenes.CreateChrome(engine.Scenes);
            if (options.ConfigFolder is null)
            {
                services = LocalServices.Start(options.DevServerPort);
                EngineLog.Info($"Embedded devserver at {services.Server.BaseUrl}; chat at {services.Server.ChatGuildUrl}");
            }
            if (options.AnalyticsHost is { } analytics) AnalyticsService.Host = analytics;
            else if (services is null)
                EngineLog.Info($"Analytics posts go to {AnalyticsService.Host}; --analytics-host URL names another host.");
            engine.Resources.Folder = options.ConfigFolder ?? services!.ResourcesFolder;
            engine.Boot(options.Scene);
            return new SampleHost(options, engine, window, services, signals);
        }
        catch
        {
            engine.Dispose();
            services?.Dispose();
            throw;
        }
    }

    /// <summary>The stop signal that ended the run, or none.</summary>
    public PosixSignal? StopSignal => _signals.Received;

    /// <summary>
    /// Runs frames until the window is closed, the application quits, a stop signal arrives or the
    /// frame count is reached, then saves the screenshot when one was asked for. Returns the
    /// process's exit code: 130 after SIGINT, 0 after SIGTERM.
    /// </summary>
    public int Run()
    {
        while (!Engine.Application.IsQuitting && !GameWindow.CloseRequested && _signals.Received is null
            && !(_options.Frames is { } frames && Engine.FrameCount >= frames))
            Engine.Tick();
        if (_signals.Received is { } signal)
        {
            EngineLog.Info($"Stopping on {signal}.");
            return _signals.ExitCode;
        }
        if (_options.ScreenshotPath is not { } path) return 0;
        if (SaveScreenshot(path)) return 0;
        EngineLog.Error("The screenshot could not be saved to " + path);
        return 1;
    }

    /// <summary>Draws the current frame and saves it as a PNG; false when the file could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        if (MissingFolder(path) is { } missing)
        {
            EngineLog.Error(MissingFolderMessage(missing));
            return false;
        }
        try
        {
            // A folder of that name, or a folder that cannot be written, is a screenshot not saved, not a crash.
            if (Directory.Exists(path)) return false;
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot folder of {path} cannot be written: {e.Message}");
            return false;
        }
        GameWindow.CaptureScreenshot(path);
        return File.Exists(path);
    }

    private static string? MissingFolder(string path) =>
        Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && !Directory.Exists(folder) ? folder : null;

    private static string MissingFolderMessage(string folder) => $"The screenshot cannot be saved: the folder {folder} does not exist.";

    /// <summary>
    /// Quits the application (open chats close), closes the window, stops the embedded services and
    /// removes their run folder; the stop signals are the host's until then.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseChats();
        Engine.Dispose();
        _services?.Dispose();
        _signals.Dispose();
    }

    /// <summary>
    /// Raises the quit notification, on which open chats start their closing handshakes, and runs
    /// frames until the shown scene's chat has closed, for a short while at most: so the service
    /// sees a clean close before the devserver stops and the process ends.
    /// </summary>
    private void CloseChats()
    {
        Engine.Application.Quit();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (OpenChat() is not null && System.Diagnostics.Stopwatch.GetElapsedTime(started) < ChatCloseLimit)
        {
            Engine.Tick();
            Thread.Sleep(1);
        }
    }

    private IChat? OpenChat() =>
        Engine.Scenes.AllObjects.Select(o => o.GetComponent<ISceneChat>()?.Connection)
            .FirstOrDefault(c => c is { SocketState: EnumChatSocketState.OPEN or EnumChatSocketState.CLOSING });
}
