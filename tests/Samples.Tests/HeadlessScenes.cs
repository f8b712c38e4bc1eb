using System.Reflection;
using Microsoft.Extensions.Time.Testing;
using Pellory.DevServices;
using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Vantor.Auth;
using Vantor.Chat;
using Vantor.Guild;

namespace Pellory.Samples.Tests;

/// <summary>
/// The host's scenes and chrome on a headless engine with a fake clock, booted through the three
/// start-up stages, beside the host's embedded devserver. When <c>configured</c>, the engine reads
/// the host's configuration assets that point at that server; otherwise it has none, so setting a
/// user starts no authentication. The test stays synchronous and drives the frames.
/// </summary>
internal sealed class HeadlessScenes : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 26, 2, 51, 41, TimeSpan.Zero);

    private static readonly Assembly[] Services = [typeof(VntAuth).Assembly, typeof(VntChat).Assembly, typeof(VantorGuild).Assembly];
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly LocalServices _services;

    public HeadlessScenes(string scene, bool configured = true, IReadOnlyList<string>? arguments = null)
    {
        ResetChat();
        _services = LocalServices.Start();
        Clock = new FakeTimeProvider(Start);
        Engine = GameEngine.CreateHeadless(Clock, arguments);
        Log = new MemoryLogSink();
        if (configured) Engine.Resources.Folder = _services.ResourcesFolder;
        SampleScenes.Register(Engine.Scenes);
        SampleScenes.CreateChrome(Engine.Scenes);
        Engine.Boot(scene, Services);
        Engine.Tick();
    }

    public DevServer Server => _services.Server;

    public FakeTimeProvider Clock { get; }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; }

    public T Get<T>(string objectName) where T : class =>
        Engine.Scenes.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    public UiButton Button(string name) => Get<UiButton>(name);

    public bool Shown(string objectName) => Engine.Scenes.Find(objectName) is { Active: true };

    public void RunUntil(Func<bool> condition) => Engine.RunUntil(condition, timeout: Patience);

    public void Dispose()
    {
        Engine.Dispose();
        _services.Dispose();
        Log.Dispose();
        ResetChat();
    }

    /// <summary>The chat's values as in a fresh process; the authentication state resets at boot.</summary>
    internal static void ResetChat()
    {
        VntChat.SetUID(0);
        VntChat.SetToken(null);
        VntChat.SetAppId(null);
        VntChat.SetGuildWebSocketUrl(null);
    }
}
