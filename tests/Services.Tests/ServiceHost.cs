using Microsoft.Extensions.Time.Testing;
using Pellory.DevServices;
using Pellory.Engine;
using Pellory.Engine.Startup;
using Vantor.Auth;
using Vantor.Auth.Feature;
using Vantor.Coroutine;

namespace Pellory.Services.Tests;

/// <summary>
/// A headless engine on the test's thread with a fake clock and optionally a "VantorAuth" asset.
/// With <c>startServices</c> the services' earliest start-up hooks run, as at application start;
/// they reset process-wide state, so only tests of the process-wide collection ask for them.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    public const string ServiceToken = "svc-token-5f2c";

    /// <summary>A devserver that signs in with <see cref="ServiceToken"/>, the token of <see cref="Asset(string, bool, string?)"/>.</summary>
    public static Task<DevServer> StartServerAsync() => DevServer.StartAsync(new DevServerOptions { ServiceToken = ServiceToken });

    public ServiceHost(bool startServices = false, string? authAsset = null)
    {
        Engine = GameEngine.CreateHeadless(Time);
        if (authAsset is not null)
            File.WriteAllText(Path.Combine(Engine.Resources.Folder, AuthAsset.AssetName + ".json"), authAsset);
        if (startServices)
            Engine.RunStartupStage(StartupStage.Earliest, [typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly]);
    }

    public FakeTimeProvider Time { get; } = new();

    public GameEngine Engine { get; }

    /// <summary>An asset pointing both servers at <paramref name="url"/>.</summary>
    public static string Asset(string url, bool enable = true, string? token = ServiceToken) =>
        Asset(url, url, enable, token);

    public static string Asset(string urlDev, string urlProduction, bool enable = true, string? token = ServiceToken) =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["_token"] = token,
            ["_enableServerAuth"] = enable,
            ["_urlDev"] = urlDev,
            ["_urlProduction"] = urlProduction,
        });

    /// <summary>Runs frames, advancing the fake clock by <paramref name="step"/> before each, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan? step = null) =>
        Engine.RunUntil(condition, betweenFrames: step is { } s ? () => Time.Advance(s) : null);

    public T Run<T>(Task<T> task) => Engine.RunUntilComplete(task);

    public void Dispose() => Engine.Dispose();
}
