using System.Reflection;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Pellory.DevServices;
using Pellory.Engine;
using Pellory.Engine.Log;
using Vantor.Analytics;
using Vantor.Analytics.Feature;
using Vantor.Auth;
using Vantor.Auth.Feature;
using Vantor.Chat;
using Vantor.Coroutine;
using Vantor.Guild;

namespace Pellory.Reliability.Tests.Support;

/// <summary>
/// One application run against a devserver of its own: a headless engine on a fake clock, on the
/// test's thread, with the "VantorAuth" and "VantorGuild" assets pointing at the devserver and the
/// start-up hooks of the services run as at application start. Disposing it checks that no line it
/// logged holds a token the devserver issued or the service token in clear.
/// </summary>
internal sealed class ServiceRig : IAsyncDisposable
{
    public const string ServiceToken = "svc-reliability-Zq81Lw";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly bool _analytics;
    private int _authentications;
    private volatile bool _authenticatedOffMainThread;

    private ServiceRig(DevServer server, bool analytics)
    {
        SuiteLog.Ensure();
        Server = server;
        _analytics = analytics;
        Engine = GameEngine.CreateHeadless(Clock);
        WriteAsset(AuthAsset.AssetName, JsonSerializer.Serialize(new
        {
            _token = ServiceToken,
            _enableServerAuth = true,
            _urlDev = server.AuthBaseUrl,
            _urlProduction = server.AuthBaseUrl,
        }));
        WriteAsset(GuildAsset.FILE_NAME, JsonSerializer.Serialize(new { _isDev = false, _urlDev = server.GuildBaseUrl, _urlProduction = server.GuildBaseUrl }));
        AnalyticsService.Host = server.AnalyticsHost;
    }

    public DevServer Server { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 31, 3, 0, 0, TimeSpan.Zero));

    public GameEngine Engine { get; }

    /// <summary>The lines of this run, from its start.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Account data delivered through <see cref="VntAuth.OnAuth"/> during this run, in order.</summary>
    public List<AuthData> Authentications { get; } = [];

    /// <summary>
    /// Starts a devserver that signs in with <see cref="ServiceToken"/> and a run; with <paramref name="analytics"/> the analytics
    /// initialiser runs too; <paramref name="openChannels"/> are chat channels that need no guild.
    /// </summary>
    public static async Task<ServiceRig> StartAsync(bool analytics = false, IReadOnlyCollection<string>? openChannels = null)
    {
        var server = await DevServer.StartAsync(new DevServerOptions { ServiceToken = ServiceToken, OpenChannels = openChannels ?? [] });
        var rig = new ServiceRig(server, analytics);
        rig.Boot();
        return rig;
    }

    /// <summary>Sets the identifier and runs frames until its account data has arrived; <paramref name="step"/> moves the clock, for sign-ins that retry.</summary>
    public AuthData SignIn(long uid, TimeSpan? step = null)
    {
        var before = _authentications;
        InFrame(() => VntAuth.SetUID(uid));
        RunUntil(() => _authentications > before || _authenticatedOffMainThread, step);
        Assert.False(_authenticatedOffMainThread, "The account data arrived off the main thread.");
        return Authentications[^1];
    }

    /// <summary>Runs frames until the condition holds, bounded in frames and wall time; <paramref name="step"/> moves the fake clock before each frame.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan? step = null) =>
        Engine.RunUntil(condition, maxFrames: 200_000, timeout: Patience, betweenFrames: step is { } s ? () => Clock.Advance(s) : null);

    public T Wait<T>(Task<T> task, TimeSpan? step = null) =>
        Engine.RunUntilComplete(task, maxFrames: 200_000, timeout: Patience, betweenFrames: step is { } s ? () => Clock.Advance(s) : null);

    public void Wait(Task task) => Engine.RunUntilComplete(task, maxFrames: 200_000, timeout: Patience);

    /// <summary>Stops the devserver while the frames go on; requests it holds are cut off.</summary>
    public void StopServer() => Wait(Server.DisposeAsync().AsTask());

    /// <summary>Moves the fake clock on and runs one frame, so routines waiting on real time go on.</summary>
    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        Engine.Tick();
    }

    /// <summary>Lines this run logged at <paramref name="level"/> that start with <paramref name="prefix"/>.</summary>
    public List<string> Lines(LogLevel level, string prefix) =>
        [.. Log.Messages(level).Where(m => m.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>The tokens of this run: what the devserver issued and the service token every request carried.</summary>
    public IEnumerable<string> Secrets() => Server.Auth.Issued.SelectMany(t => new[] { t.Jwt, t.ServiceToken }).Append(ServiceToken);

    public async ValueTask DisposeAsync()
    {
        VntAuth.OnAuth -= CountAuthentication;
        if (_analytics)
        {
            VntAuth.OnUID -= VntEvent.OnUID;
            VntAuth.OnUID -= UIDManager.SetUID;
        }
        VntAuth.OnAuth -= VntChatAuthEvent.OnAuth;
        VntAuth.OnAuthClear -= VntChatAuthEvent.OnAuthClear;
        VntAuth.OnUID -= VntChatAuthEvent.OnUID;
        VntAuth.OnAuth -= VantorGuildGuildAuthEvent.OnAuth;
        VntAuth.OnAuthClear -= VantorGuildGuildAuthEvent.OnAuthClear;
        if (!Engine.IsDisposed) Engine.Dispose();
        Log.Dispose();
        await Server.DisposeAsync();

        var secrets = Secrets().ToList();
        SuiteLog.AddSecrets(secrets);
        SuiteLog.AssertNoSecretInClear(secrets);
    }

    private void Boot()
    {
        List<Assembly> assemblies = [typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly, typeof(VantorGuild).Assembly, typeof(VntChat).Assembly];
        if (_analytics) assemblies.Add(typeof(VntEvent).Assembly);
        else
        {
            // A run without analytics must not report through the initialiser of an earlier run.
            VntAuth.OnUID -= VntEvent.OnUID;
            VntAuth.OnUID -= UIDManager.SetUID;
        }
        Engine.Boot(assemblies: assemblies);
        VntAuth.SetServer(EnumServer.DEV);
        VntAuth.OnAuth += CountAuthentication;
    }

    /// <summary>
    /// Runs service code as a frame runs it, with the loop as the thread's synchronization context, so
    /// that what it awaits resumes on the main thread. The test's thread has no such context (the
    /// engine's was taken back when <see cref="StartAsync"/> returned); code started without it would
    /// resume on a pool thread once its first await finishes inside a frame, and race the test.
    /// </summary>
    public void InFrame(Action work)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.Loop);
        try { work(); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }

    private void WriteAsset(string name, string json) => File.WriteAllText(Path.Combine(Engine.Resources.Folder, name + ".json"), json);

    private void CountAuthentication(AuthData data)
    {
        // Off the main thread the count would race the test reading it; the sign-in fails on it instead.
        if (!Engine.Loop.IsMainThread) _authenticatedOffMainThread = true;
        _authentications++;
        Authentications.Add(data);
    }
}
