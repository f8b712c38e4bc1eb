using System.Reflection;
using Pellory.Engine.Android;
using Pellory.Engine.Bundles;
using Pellory.Engine.Device;
using Pellory.Engine.Loop;
using Pellory.Engine.Net;
using Pellory.Engine.Platform;
using Pellory.Engine.Resources;
using Pellory.Engine.Routines;
using Pellory.Engine.Scenes;
using Pellory.Engine.Settings;
using Pellory.Engine.Startup;
using Pellory.Engine.Ui;

namespace Pellory.Engine;

/// <summary>
/// The engine: one frame loop on the thread that created it (the main thread), with the scene,
/// routines, settings, assets, device, network and platform services that run on it.
/// <see cref="Tick"/> runs one frame: queued work, component updates, routine steps, due
/// notifications, drawing. Without a window the same loop runs headless, driven frame by frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static readonly AsyncLocal<GameEngine?> FlowCurrent = new();
    private static GameEngine? _processCurrent;

    private readonly SynchronizationContext? _previousContext;
    private readonly string? _ownedFolder;
    private IFramePresenter? _presenter;
    private IAndroidBridge _android = DesktopAndroidBridge.Instance;
    private long _lastFrameTimestamp;
    private bool _disposed;

    /// <summary>Creates the engine on the calling thread, which becomes its main thread, and makes it <see cref="Current"/>.</summary>
    public GameEngine(EngineOptions? options = null) : this(options ?? new EngineOptions(), ownedFolder: null) { }

    private GameEngine(EngineOptions options, string? ownedFolder)
    {
        _ownedFolder = ownedFolder;
        Time = options.Time;
        BundleLimits = options.BundleLimits;
        Loop = new MainThreadContext(Environment.CurrentManagedThreadId);
        Directory.CreateDirectory(options.DataFolder);
        Settings = new SettingsStore(options.SettingsPath ?? Path.Combine(options.DataFolder, "settings.json"), Time);
        Resources = new ResourceStore(options.ResourcesFolder, options.StreamingAssetsFolder);
        Addressables = new AddressableCatalogue(() => Path.Join(Resources.StreamingAssetsFolder, "catalogue.json"), () => BundleLimits);
        AssetPacks = options.AssetPacksFolder is { } packs ? new FolderAssetPackManager(packs) : null;
        Device = new DeviceInfo(Path.Combine(options.DataFolder, "device-id"));
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Http = new HttpTransport(Loop, Device);
        Application = new Application(Scenes.BroadcastFocus, options.Arguments);
        Notifications = new LocalNotifications(Time, options.Arguments);
        CrashReporter = new CrashReporter(Path.Combine(options.DataFolder, "crash-reports.log"));
        StartTimestamp = _lastFrameTimestamp = Time.GetTimestamp();

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop);
        MakeCurrent();
    }

    /// <summary>
    /// A headless engine for tests: data, resources and streaming-assets folders under
    /// <paramref name="folder"/> (a new temporary folder, deleted on dispose, when not given; pass
    /// the same folder again to start the application a second time on the same device), the given
    /// clock, and the network reported as reachable.
    /// </summary>
    public static GameEngine CreateHeadless(TimeProvider? time = null, IReadOnlyList<string>? arguments = null, string? folder = null)
    {
        var root = folder ?? Path.Combine(Path.GetTempPath(), "pellory-engine-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            Time = time ?? TimeProvider.System,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Directory.CreateDirectory(Path.Combine(root, "Resources")).FullName,
            StreamingAssetsFolder = Directory.CreateDirectory(Path.Combine(root, "StreamingAssets")).FullName,
            Arguments = arguments ?? [],
        };
        var engine = new GameEngine(options, ownedFolder: folder is null ? root : null);
        engine.Device.NetworkReachability = NetworkReachability.ViaLocalAreaNetwork;
        return engine;
    }

    /// <summary>
    /// The running engine: the one made current in this async flow (tests running side by side each
    /// see their own), else the one made current last in the process.
    /// </summary>
    public static GameEngine Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No engine is running: create a GameEngine (GameEngine.CreateHeadless in tests) first.");

    public static GameEngine? CurrentOrNull => FlowCurrent.Value is { _disposed: false } flow ? flow : _processCurrent;

    public TimeProvider Time { get; }

    /// <summary>The main thread's queue and synchronization context.</summary>
    public MainThreadContext Loop { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public SettingsStore Settings { get; }

    /// <summary>How large the textures and entries of the asset bundles this engine opens may be; settable, like the device's values.</summary>
    public BundleLimits BundleLimits
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ResourceStore Resources { get; }

    public DeviceInfo Device { get; }

    public ScreenInfo Screen { get; } = new();

    public HttpTransport Http { get; }

    /// <summary>The time limits of WebSocket connections created from now on.</summary>
    public WebSocketSettings WebSockets { get; } = new();

    public Application Application { get; }

    public UrlOpener UrlOpener { get; } = new();

    /// <summary>The Android platform's Java bridge: the desktop stand-in unless a host installs a real one.</summary>
    public IAndroidBridge Android
    {
        get => _android;
        set => _android = value ?? throw new ArgumentNullException(nameof(value));
    }

    public CrashReporter CrashReporter { get; }

    public LocalNotifications Notifications { get; }

    public AtlasRequests Atlases { get; } = new();

    /// <summary>Addressable atlases: the catalogue <c>catalogue.json</c> in the streaming-assets folder.</summary>
    public AddressableCatalogue Addressables { get; }

    /// <summary>The store's asset-pack delivery, or none when the application has no asset packs; settable for tests.</summary>
    public IAssetPackManager? AssetPacks { get; set; }

    /// <summary>The open window, or none when the engine runs headless.</summary>
    public Window.GameWindow? Window { get; internal set; }

    /// <summary>This frame's pointer and keyboard input for the UI.</summary>
    public UiInput Input { get; } = new();

    /// <summary>Frames run so far; the first <see cref="Tick"/> runs frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Real time between the last two frames, on the engine's clock.</summary>
    public TimeSpan DeltaTime { get; private set; }

    public long StartTimestamp { get; }

    /// <summary>Real time since the engine was created, on the engine's clock.</summary>
    public TimeSpan RealtimeSinceStartup => Time.GetElapsedTime(StartTimestamp);

    public bool IsDisposed => _disposed;

    /// <summary>Makes this engine the one that <see cref="Current"/> returns, in this flow and process-wide.</summary>
    public void MakeCurrent()
    {
        FlowCurrent.Value = this;
        _processCurrent = this;
    }

    /// <summary>Runs one frame. Main thread only.</summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Loop.RequireMainThread();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop);
        try
        {
            FrameCount++;
            var now = Time.GetTimestamp();
            DeltaTime = Time.GetElapsedTime(_lastFrameTimestamp, now);
            _lastFrameTimestamp = now;
            _presenter?.BeginFrame();
            Input.NextFrame();
            Loop.RunPending();
            Scenes.UpdateAll();
            Routines.StepAll();
            Notifications.DeliverDue();
            _presenter?.Present();
            Settings.SaveWhenDue();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Tick();
    }

    /// <summary>
    /// Runs frames until the condition holds, checking it before each frame. Between frames it runs
    /// <paramref name="betweenFrames"/> (a test advances its fake clock there) and, while no work is
    /// queued, gives worker threads a moment. Throws <see cref="TimeoutException"/> after
    /// <paramref name="maxFrames"/> frames or <paramref name="timeout"/> of wall time (30 s by default: a guard against a
    /// hang, long enough that a busy machine does not trip it).
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 100_000, TimeSpan? timeout = null, Action? betweenFrames = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var frame = 0; !condition(); frame++)
        {
            if (frame >= maxFrames || System.Diagnostics.Stopwatch.GetElapsedTime(started) > limit)
                throw new TimeoutException($"The condition did not hold within {frame} frames ({limit.TotalSeconds:0.#} s).");
            betweenFrames?.Invoke();
            Tick();
            if (Loop.PendingCount == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the task has finished, then returns its result or throws its exception.</summary>
    public T RunUntilComplete<T>(Task<T> task, int maxFrames = 100_000, TimeSpan? timeout = null, Action? betweenFrames = null)
    {
        RunUntil(() => task.IsCompleted, maxFrames, timeout, betweenFrames);
        return task.GetAwaiter().GetResult();
    }

    public void RunUntilComplete(Task task, int maxFrames = 100_000, TimeSpan? timeout = null, Action? betweenFrames = null)
    {
        RunUntil(() => task.IsCompleted, maxFrames, timeout, betweenFrames);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs the start-up hooks of one stage, in the application's assemblies unless others are given.</summary>
    public void RunStartupStage(StartupStage stage, IEnumerable<Assembly>? assemblies = null)
    {
        Loop.RequireMainThread();
        StartupHooks.Run(stage, assemblies ?? StartupHooks.ApplicationAssemblies());
    }

    /// <summary>
    /// Starts the application: the earliest hooks, the hooks before the first scene, the first scene
    /// (when given), then the hooks after it.
    /// </summary>
    public void Boot(string? firstScene = null, IEnumerable<Assembly>? assemblies = null)
    {
        var scanned = (assemblies ?? StartupHooks.ApplicationAssemblies()).ToArray();
        RunStartupStage(StartupStage.Earliest, scanned);
        RunStartupStage(StartupStage.BeforeFirstScene, scanned);
        if (firstScene is not null) Scenes.Load(firstScene);
        RunStartupStage(StartupStage.AfterFirstScene, scanned);
    }

    /// <summary>Runs frames until the application quits or its window is closed.</summary>
    public void Run()
    {
        while (!Application.IsQuitting && !(_presenter?.CloseRequested ?? false)) Tick();
    }

    internal void Attach(IFramePresenter presenter)
    {
        if (_presenter is not null) throw new InvalidOperationException("The engine already has a window.");
        _presenter = presenter;
    }

    internal void Detach(IFramePresenter presenter)
    {
        if (ReferenceEquals(_presenter, presenter)) _presenter = null;
    }

    /// <summary>Raises the quitting notification, destroys every object, saves the settings and releases the folders a headless engine made.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Application.RaiseQuitting();
        Scenes.DestroyAll();
        Routines.StopEverything();
        Settings.Save();
        Addressables.Dispose();
        (_presenter as IDisposable)?.Dispose();
        _presenter = null;
        _disposed = true;
        if (ReferenceEquals(FlowCurrent.Value, this)) FlowCurrent.Value = null;
        Interlocked.CompareExchange(ref _processCurrent, null, this);
        if (Loop.IsMainThread && ReferenceEquals(SynchronizationContext.Current, Loop))
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownedFolder is not null)
        {
            try { Directory.Delete(_ownedFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
