using Vantor.Analytics.Util;

namespace Vantor.Analytics.Data;

/// <summary>
/// The fields every analytics event carries, in the order they go on the wire. Records are pooled,
/// so what the constructor reads stays for the whole run; <see cref="OnSpawn"/> refreshes the user.
/// </summary>
public class ReqBase : IPool
{
    public string event_name;
    public string? token;
    public string device_id;
    public long custom_user_id;
    public string bundle_id;
    public string app_version;
    public string platform;

    public ReqBase(string eventName)
    {
        event_name = eventName;
        token = VntEvent.Token;
        device_id = AnalyticsDevice.DeviceId;
        bundle_id = AnalyticsDevice.BundleId;
        app_version = AnalyticsDevice.AppVersion;
        platform = "android";
    }

    public virtual void OnSpawn() => custom_user_id = VntEvent.UID;

    /// <summary>The record's own "event_params" object, if its kind has one.</summary>
    internal virtual object? EventParams => null;
}
