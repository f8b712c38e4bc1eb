using System.Globalization;
using Pellory.Engine.Startup;
using Vantor.Analytics.Data;
using Vantor.Analytics.Feature;
using Vantor.Analytics.Plugin;
using Vantor.Analytics.Util;
using Vantor.Auth;
using Vantor.Log;

namespace Vantor.Analytics;

/// <summary>
/// The analytics facade the game layer reports through. Fixed event kinds go out one per post at
/// once; custom events are buffered. Every report does nothing until analytics is initialised and
/// enabled, and none blocks on the network. Main thread only.
/// </summary>
public static class VntEvent
{
    public const string EnabledKey = "AnalyticsAppEnabled-1234";
    public const string AppStartKey = "AnalyticsAppStart-1234";
    public const string DeviceSpecInfoKey = "AnalyticsDeviceSpecInfo-1234";

    /// <summary>The current screen's name, sent with each session event.</summary>
    public static string ScreenView { get; set; } = string.Empty;

    /// <summary>Parameters added to every custom event; keys ignore case.</summary>
    public static Dictionary<string, string> DictCustomFixedValue { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The parameters of the custom event being reported, reused for every report.</summary>
    public static Dictionary<string, string> DictCustomValue { get; } = new(StringComparer.OrdinalIgnoreCase);

    public static bool Initialized { get; private set; }

    public static int AppStartCount { get; private set; }

    public static bool IsEnabled { get; private set; }

    public static string? Token => VntAuth.Token;

    public static long UID => VntAuth.UID;

    [StartupHook(StartupStage.Earliest)]
    public static void ReloadDomain()
    {
        AppStartCount = 0;
        ScreenView = string.Empty;
        Initialized = false;
        DictCustomFixedValue.Clear();
        DictCustomValue.Clear();
    }

    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void AppEventInitialize()
    {
        if (Initialized) return;
        IsEnabled = GetEnabled();
        IncreaseAppStartCount();
        NetReqDeviceSpecInfo();
        Session.Initialize();
        SpecDispatcher.Initialize();
        UIDManager.Initialize();
        Initialized = true;
        // The subscription outlives a domain reload, so it is dropped before it is added: one
        // identifier change must report the user once.
        VntAuth.OnUID -= OnUID;
        VntAuth.OnUID += OnUID;
        TechDebug.Log("[Analytics] Initialized");
    }

    public static bool GetEnabled() => AnalyticsDevice.Settings.GetInt(EnabledKey, 1) == 1;

    public static void SetEnabled(bool enabled)
    {
        IsEnabled = enabled;
        AnalyticsDevice.Settings.SetInt(EnabledKey, enabled ? 1 : 0);
    }

    public static void IncreaseAppStartCount()
    {
        AppStartCount = AnalyticsDevice.Settings.GetInt(AppStartKey, 0) + 1;
        AnalyticsDevice.Settings.SetInt(AppStartKey, AppStartCount);
    }

    /// <summary>Sends the device spec report once per installation; a failed send is tried again at the next start.</summary>
    public static void NetReqDeviceSpecInfo()
    {
        if (!IsEnabled || AnalyticsDevice.Settings.GetInt(DeviceSpecInfoKey, 0) == 1) return;
        try
        {
            var spec = new DeviceSpecInfo();
            spec.OnSpawn();
            NetDispatcher.Post(spec, null, _ => AnalyticsDevice.Settings.SetInt(DeviceSpecInfoKey, 1), 1);
        }
        catch (Exception)
        {
            // The spec report is best effort: a device reading that fails must not stop start-up.
        }
    }

    public static void OnUID(long uid)
    {
        if (uid != 0) ReportUserInfo(uid);
    }

    /// <summary>Empties the fixed parameters; the game layer calls it when its title screen wakes.</summary>
    public static void RemoveAllCustomFixedValue() => DictCustomFixedValue.Clear();

    public static void ReportUserInfo(long uid)
    {
        if (!CanReport) return;
        using var scope = ClassPoolScope<ReqUserInfo>.Spawn();
        var record = scope.Value;
        record.custom_user_id = uid;
        record.event_params.store_country = StoreInfo.GetStoreCountryCode();
        PostDirect(record);
    }

    public static void ReportProgress(int step, bool isFirstPlay)
    {
        if (!CanReport) return;
        using var scope = ClassPoolScope<ReqProgress>.Spawn();
        var parameters = scope.Value.event_params;
        parameters.step = step;
        parameters.init = isFirstPlay;
        parameters.is_wifi = AnalyticsDevice.IsWifi;
        PostDirect(scope.Value);
    }

    public static void ReportInAppPurchase(string order_id, string product_id, string currency_code, double currency_price, string receipt)
    {
        if (!CanReport) return;
        using var scope = ClassPoolScope<ReqInappPurchase>.Spawn();
        var parameters = scope.Value.event_params;
        parameters.order_id = order_id;
        parameters.product_id = product_id;
        parameters.currency_code = currency_code;
        parameters.currency_price = currency_price.ToString(CultureInfo.InvariantCulture);
        parameters.receipt = receipt;
        PostDirect(scope.Value);
    }

    public static void ReportPlayCount(string type)
    {
        if (!CanReport || string.IsNullOrEmpty(type)) return;
        using var scope = ClassPoolScope<ReqPlayCount>.Spawn();
        scope.Value.event_params.type = type;
        PostDirect(scope.Value);
    }

    public static void ReportLoadingProgress(int step, float cumulativeSuccessResponseTime, int cumulativeSuccessCount, int cumulativeFailCount)
    {
        if (!CanReport) return;
        using var scope = ClassPoolScope<ReqLoadingProgress>.Spawn();
        var parameters = scope.Value.event_params;
        parameters.step = step;
        parameters.success_response_time = cumulativeSuccessResponseTime.ToString("F4", CultureInfo.InvariantCulture);
        parameters.success_count = cumulativeSuccessCount;
        parameters.fail_count = cumulativeFailCount;
        parameters.is_wifi = AnalyticsDevice.IsWifi;
        parameters.uid = VntAuth.UID;
        parameters.uid_first_login = UIDManager.IsUIDFirstLogin;
        parameters.device_first_login = UIDManager.IsDeviceFirstLogin;
        parameters.uid_version_first_login = UIDManager.IsUIDVersionFirstLogin;
        parameters.device_version_first_login = UIDManager.IsDeviceVersionFirstLogin;
        parameters.app_start_count = AppStartCount;
        PostDirect(scope.Value);
    }

    /// <summary>Buffers a game-defined event with its parameters (as text) and the fixed parameters.</summary>
    public static void ReportCustom(string eventName, IReadOnlyDictionary<string, object>? customParams)
    {
        if (!CanReport) return;
        DictParamHelper.Assign(customParams, DictCustomValue);
        using var scope = ClassPoolScope<ReqCustom>.Spawn();
        scope.Value.event_name = eventName;
        BufferDispatcher.Add(scope.Value, DictCustomValue);
    }

    private static bool CanReport => Initialized && IsEnabled;

    private static void PostDirect(ReqBase record) => NetDispatcher.Post(record, null, null, 1);
}
