using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Settings;

namespace Vantor.Analytics;

/// <summary>The engine's readings that analytics events carry.</summary>
internal static class AnalyticsDevice
{
    public static SettingsStore Settings => GameEngine.Current.Settings;

    public static string DeviceId => GameEngine.Current.Device.UniqueIdentifier;

    public static string BundleId => GameEngine.Current.Application.Identifier;

    public static string AppVersion => GameEngine.Current.Application.Version;

    public static string Model => GameEngine.Current.Device.Model;

    /// <summary>True on a local-area network (Wi-Fi or cable); false on carrier data or no network.</summary>
    public static bool IsWifi => GameEngine.Current.Device.NetworkReachability == NetworkReachability.ViaLocalAreaNetwork;

    public static bool IsReachable => GameEngine.Current.Device.NetworkReachability != NetworkReachability.NotReachable;
}
