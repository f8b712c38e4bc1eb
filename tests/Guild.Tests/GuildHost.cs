using System.Text.Json;
using Pellory.DevServices;
using Pellory.Engine;
using Vantor.Auth;
using Vantor.Auth.Feature;
using Vantor.Coroutine;
using Vantor.Guild;

namespace Pellory.Guild.Tests;

/// <summary>
/// A headless engine started as an application starts (all three start-up stages of the account
/// state, the routine host and the guild client), with a "VantorAuth" asset pointing at the devserver
/// and the given "VantorGuild" asset, if any. Everything runs on the test's thread.
/// </summary>
internal sealed class GuildHost : IDisposable
{
    /// <summary>The service token of the host's "VantorAuth" asset, which the devserver must be started with.</summary>
    public const string ServiceToken = "svc-token";

    private int _authentications;

    public GuildHost(DevServer server, string? guildAsset)
    {
        Server = server;
        Engine = GameEngine.CreateHeadless();
        WriteAsset(AuthAsset.AssetName, JsonSerializer.Serialize(new
        {
            _token = ServiceToken,
            _enableServerAuth = true,
            _urlDev = server.AuthBaseUrl,
            _urlProduction = server.AuthBaseUrl,
        }));
        if (guildAsset is not null) WriteAsset(GuildAsset.FILE_NAME, guildAsset);
        Engine.Boot(assemblies: [typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly, typeof(VantorGuild).Assembly]);
        VntAuth.SetServer(EnumServer.DEV);
        VntAuth.OnAuth += CountAuthentication;
    }

    public DevServer Server { get; }

    public GameEngine Engine { get; }

    /// <summary>A host whose guild asset points both URLs at the devserver.</summary>
    public static GuildHost Started(DevServer server) => new(server, Asset(server.GuildBaseUrl, server.GuildBaseUrl));

    public static string Asset(string? urlDev, string? urlProduction, bool isDev = false) =>
        JsonSerializer.Serialize(new { _isDev = isDev, _urlDev = urlDev, _urlProduction = urlProduction });

    /// <summary>Authenticates <paramref name="uid"/> through the account state and waits for the account data.</summary>
    public void SignIn(long uid)
    {
        var before = _authentications;
        VntAuth.SetUID(uid);
        Engine.RunUntil(() => _authentications > before);
    }

    /// <summary>Runs frames until the task ends and gives its result.</summary>
    public T Wait<T>(Task<T> task) => Engine.RunUntilComplete(task);

    public void Dispose()
    {
        VntAuth.OnAuth -= CountAuthentication;
        Engine.Dispose();
    }

    private void WriteAsset(string name, string json) => File.WriteAllText(Path.Combine(Engine.Resources.Folder, name + ".json"), json);

    private void CountAuthentication(AuthData data) => _authentications++;
}
