using System.Globalization;

namespace Vantor.Analytics.Plugin;

/// <summary>Asks the Android telephony service for the network operator (MCC followed by MNC).</summary>
public static class CarrierInfoAndroid
{
    private static readonly IJavaObject? CurrentActivity = JavaBridge.Current?.CurrentActivity;

    /// <summary>The operator code as a number; 0 when there is no bridge, no carrier, or no number.</summary>
    public static int GetNetworkOperator()
    {
        if (CurrentActivity?.Call("getSystemService", "phone") is not { } service) return 0;
        var managerClass = JavaBridge.Current?.CallStatic("java.lang.Class", "forName", "android.telephony.TelephonyManager") as IJavaObject;
        var manager = managerClass?.Call("cast", service) as IJavaObject;
        return ParseNetworkOperator(manager?.Call("getNetworkOperator") as string);
    }

    public static int ParseNetworkOperator(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
            ? code
            : 0;
}
