using System.Globalization;
using Pellory.Engine;
using Pellory.Engine.Android;

namespace Vantor.Analytics.Plugin;

/// <summary>Asks the Android telephony service, through the engine's Java bridge, for the network operator (MCC then MNC).</summary>
public static class CarrierInfoAndroid
{
    private static readonly IJavaObject? CurrentActivity = GameEngine.CurrentOrNull?.Android.GetCurrentActivity();

    /// <summary>The operator code as a number; 0 when there is no activity, no carrier, or no number.</summary>
    public static int GetNetworkOperator()
    {
        if (CurrentActivity is null || CurrentActivity.IsNull) return 0;
        using var service = CurrentActivity.Call<IJavaObject>("getSystemService", "phone");
        if (service is null || service.IsNull) return 0;
        using var classClass = GameEngine.Current.Android.FindClass("java.lang.Class");
        using var managerClass = classClass.CallStatic<IJavaObject>("forName", "android.telephony.TelephonyManager");
        if (managerClass is null || managerClass.IsNull) return 0;
        using var manager = managerClass.Call<IJavaObject>("cast", service);
        if (manager is null || manager.IsNull) return 0;
        return ParseNetworkOperator(manager.Call<string>("getNetworkOperator"));
    }

    public static int ParseNetworkOperator(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
            ? code
            : 0;
}
