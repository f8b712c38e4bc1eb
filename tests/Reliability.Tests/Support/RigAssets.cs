using System.Text.Json;
using Vantor.Auth.Feature;
using Vantor.Guild;

namespace Pellory.Reliability.Tests.Support;

/// <summary>Points a run's sign-in or guild client at a server of the test's own instead of the rig's devserver.</summary>
internal static class RigAssets
{
    /// <summary>Sign-in reads its asset anew on every attempt, so the next attempt goes to <paramref name="url"/>.</summary>
    public static void PointAuthAt(ServiceRig rig, string url) =>
        Write(rig, AuthAsset.AssetName, new { _token = ServiceRig.ServiceToken, _enableServerAuth = true, _urlDev = url, _urlProduction = url });

    /// <summary>Rewrites the guild asset and loads it again, as at start-up.</summary>
    public static void PointGuildAt(ServiceRig rig, string url)
    {
        Write(rig, GuildAsset.FILE_NAME, new { _isDev = false, _urlDev = url, _urlProduction = url });
        VantorGuild.RuntimeInit();
    }

    private static void Write(ServiceRig rig, string name, object asset) =>
        File.WriteAllText(Path.Combine(rig.Engine.Resources.Folder, name + ".json"), JsonSerializer.Serialize(asset));
}
