namespace Vantor.Analytics.Plugin;

public static class CarrierInfo
{
    private static int? _networkOperator;

    /// <summary>The network operator code, asked of the platform once per run.</summary>
    public static int GetNetworkOperator() => _networkOperator ??= CarrierInfoAndroid.GetNetworkOperator();
}
