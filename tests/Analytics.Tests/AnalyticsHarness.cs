using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pellory.DevServices;
using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Log;
using Pellory.Engine.Startup;
using Vantor.Auth;
using Vantor.Coroutine;

namespace Vantor.Analytics.Tests;

/// <summary>
/// One application run against the devserver: a headless engine on a fake clock, the analytics host
/// pointed at the devserver, and the start-up hooks of the service core run as the engine would.
/// </summary>
public sealed class AnalyticsHarness : IAsyncDisposable
{
    public const string DeviceId = "device-1";
    public const string BundleId = "com.kx.pellory";
    public const string AppVersion = "1.0.0";
    public const string DeviceModel = "Test Phone";

    private static readonly System.Reflection.Assembly[] ServiceAssemblies =
        [typeof(VntEvent).Assembly, typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pellory-analytics-" + Guid.NewGuid().ToString("N"));

    private AnalyticsHarness(DevServer server, FakeTimeProvider clock)
    {
        Server = server;
        Clock = clock;
        Engine = NewEngine();
    }

    public DevServer Server { get; }

    public FakeTimeProvider Clock { get; }

    public GameEngine Engine { get; }

    /// <summary>Routines running now; a post that was started shows here until it has ended.</summary>
    public int RunningRoutines => Engine.Routines.RunningCount;

    public MemoryLogSink Log { get; } = new();

    /// <summary>Where the engine loads its configuration assets from.</summary>
    public string ResourcesFolder => Path.Combine(_root, "Resources");

    /// <summary>Starts the devserver and an engine; <paramref name="beforeStart"/> may set up the device before the hooks run.</summary>
    public static async Task<AnalyticsHarness> StartAsync(Action<AnalyticsHarness>? beforeStart = null, bool boot = true)
    {
        var server = await DevServer.StartAsync();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 31, 0, 0, 0, TimeSpan.Zero));
        var harness = new AnalyticsHarness(server, clock);
        AnalyticsService.Host = server.AnalyticsHost;
        beforeStart?.Invoke(harness);
        if (boot) harness.Boot();
        return harness;
    }

    /// <summary>Runs the start-up hooks of one application start: the resets, then the initialisers.</summary>
    public void Boot()
    {
        Engine.RunStartupStage(StartupStage.Earliest, ServiceAssemblies);
        Engine.RunStartupStage(StartupStage.BeforeFirstScene, ServiceAssemblies);
    }

    /// <summary>
    /// Ends this run's routines and starts the next run on the same device and settings: the routine
    /// host is destroyed (its heartbeat and timer stop with it) and the start-up hooks run again.
    /// </summary>
    public void Restart()
    {
        Engine.Scenes.Find(CoroutineUtils.HostName)?.Destroy();
        Engine.RunFrames(1);
        Boot();
    }

    /// <summary>Every event that reached "/index.php", in arrival order.</summary>
    public IReadOnlyList<JsonElement> Events => Server.Analytics.Events;

    public List<JsonElement> EventsNamed(string name) =>
        [.. Events.Where(e => e.GetProperty("event_name").GetString() == name)];

    /// <summary>The bodies of the posts that carried buffered custom events (always arrays).</summary>
    public List<string> BatchPosts() => [.. Server.Analytics.Posts.Where(p => p.StartsWith('['))];

    /// <summary>Runs frames until the condition holds, bounded in frames and wall time.</summary>
    public void RunUntil(Func<bool> condition) => Engine.RunUntil(condition, maxFrames: 20_000, timeout: TimeSpan.FromSeconds(30));

    /// <summary>Moves the fake clock on and runs a frame, so routines waiting on real time go on.</summary>
    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        Engine.RunFrames(1);
    }

    public async ValueTask DisposeAsync()
    {
        if (!Engine.IsDisposed) Engine.Dispose();
        Log.Dispose();
        await Server.DisposeAsync();

        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions
        {
            Time = Clock,
            DataFolder = Path.Combine(_root, "data"),
            SettingsPath = Path.Combine(_root, "settings.json"),
            ResourcesFolder = Directory.CreateDirectory(Path.Combine(_root, "Resources")).FullName,
            StreamingAssetsFolder = Directory.CreateDirectory(Path.Combine(_root, "StreamingAssets")).FullName,
        });
        engine.Device.NetworkReachability = NetworkReachability.ViaLocalAreaNetwork;
        engine.Device.UniqueIdentifier = DeviceId;
        engine.Device.Model = DeviceModel;
        engine.Application.Identifier = BundleId;
        engine.Application.Version = AppVersion;
        return engine;
    }
}
