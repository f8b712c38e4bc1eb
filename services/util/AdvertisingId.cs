using Pellory.Engine;
using Pellory.Engine.Android;

namespace Corvane.Util;

/// <summary>Receives the advertising identifier, whether the user allows tracking, and the error text ("" on success).</summary>
public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The device's advertising identifier and the user's tracking choice, asked of Google Play services.</summary>
public static class AdvertisingId
{
    public const string AdvertisingIdClientClass = "com.google.android.gms.ads.identifier.AdvertisingIdClient";

    /// <summary>Asks the platform and calls <paramref name="callback"/> exactly once before returning.</summary>
    public static void RequestAdvertisingId(AdvertisingIdCallback callback) => RequestAndroidAdvertiserId(callback);

    /// <summary>
    /// Asks Google Play services through the engine's Java bridge, blocking until it answers. When any
    /// step fails the callback gets what was read so far, tracking off, and the failure's message;
    /// without a Java runtime that is "", false and the bridge's message.
    /// </summary>
    public static void RequestAndroidAdvertiserId(AdvertisingIdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var advertisingId = "";
        var trackingEnabled = false;
        var errorMsg = "";
        try
        {
            var bridge = GameEngine.Current.Android;
            using var activity = bridge.GetCurrentActivity();
            using var client = bridge.FindClass(AdvertisingIdClientClass);
            using var info = client.CallStatic<IJavaObject>("getAdvertisingIdInfo", activity);
            if (info is null || info.IsNull)
                throw new InvalidOperationException("Google Play services gave no advertising identifier information.");
            advertisingId = info.Call<string>("getId") ?? "";
            trackingEnabled = !info.Call<bool>("isLimitAdTrackingEnabled");
        }
        catch (Exception e)
        {
            errorMsg = e.Message;
            trackingEnabled = false;
        }
        // Outside the try, so a callback that throws is never called a second time.
        callback(advertisingId, trackingEnabled, errorMsg);
    }
}
