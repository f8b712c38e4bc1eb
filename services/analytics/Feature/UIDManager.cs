using System.Text.Json;
using System.Text.Json.Serialization;
using Pellory.Engine;
using Vantor.Auth;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Remembers, in the device settings, which user identifiers have signed in on this device, overall
/// and since the current application version, and derives four first-login flags on every
/// identifier change (sign-out included).
/// </summary>
public static class UIDManager
{
    public const string SettingsKey = "Analytics_FirstInfo";

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>The identifier differs from the one of the previous change.</summary>
    public static bool IsUIDFirstLogin { get; set; }

    /// <summary>The identifier had never been seen on this device.</summary>
    public static bool IsDeviceFirstLogin { get; set; }

    /// <summary>The identifier differs from the one of the previous change under this version.</summary>
    public static bool IsUIDVersionFirstLogin { get; set; }

    /// <summary>The identifier had not been seen on this device since this version first ran.</summary>
    public static bool IsDeviceVersionFirstLogin { get; set; }

    /// <summary>
    /// Starts tracking for this run: the flags describe no change yet, and <see cref="SetUID"/> follows
    /// the identifier. The subscription outlives a domain reload, so it is dropped before it is added:
    /// one identifier change must update the record once.
    /// </summary>
    public static void Initialize()
    {
        (IsUIDFirstLogin, IsDeviceFirstLogin, IsUIDVersionFirstLogin, IsDeviceVersionFirstLogin) = (false, false, false, false);
        VntAuth.OnUID -= SetUID;
        VntAuth.OnUID += SetUID;
    }

    public static void SetUID(long uid)
    {
        var info = LoadInfo();

        IsUIDFirstLogin = uid != info.uid_first_login;
        info.uid_first_login = uid;

        IsDeviceFirstLogin = AddIfMissing(info.device_first_login, uid);

        info.CheckVersion(GameEngine.Current.Application.Version);

        IsUIDVersionFirstLogin = uid != info.uid_version_first_login;
        info.uid_version_first_login = uid;

        IsDeviceVersionFirstLogin = AddIfMissing(info.device_version_first_login, uid);

        SaveInfo(info);
    }

    /// <summary>The stored record, or a new one when none is stored or the stored text is unreadable.</summary>
    public static FirstInfo LoadInfo()
    {
        var text = GameEngine.Current.Settings.GetString(SettingsKey, "{}");
        try
        {
            var info = JsonSerializer.Deserialize<FirstInfo>(text, JsonOptions);
            if (info is null) return new FirstInfo();
            // A stored null list reads as an empty one, so the record can always be appended to.
            info.version ??= string.Empty;
            info.device_first_login ??= [];
            info.device_version_first_login ??= [];
            return info;
        }
        catch (JsonException)
        {
            return new FirstInfo();
        }
    }

    public static void SaveInfo(FirstInfo info) =>
        GameEngine.Current.Settings.SetString(SettingsKey, JsonSerializer.Serialize(info, JsonOptions));

    private static bool AddIfMissing(List<long> seen, long uid)
    {
        if (seen.Contains(uid)) return false;
        seen.Add(uid);
        return true;
    }

    /// <summary>The per-device record, stored as JSON with these member names in this order.</summary>
    public sealed class FirstInfo
    {
        public string version = string.Empty;

        /// <summary>The identifier of the latest change (not the first one, despite the name).</summary>
        public long uid_first_login = -1;

        public long uid_version_first_login = -1;

        public List<long> device_first_login = [];

        public List<long> device_version_first_login = [];

        /// <summary>On a new version, forgets who signed in under the old one.</summary>
        public void CheckVersion(string ver)
        {
            if (string.Equals(version, ver, StringComparison.Ordinal)) return;
            version = ver;
            uid_version_first_login = -1;
            device_version_first_login.Clear();
        }
    }
}
