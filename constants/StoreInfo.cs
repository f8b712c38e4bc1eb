using Pellory.Engine.Log;

namespace Kx.Constant;

/// <summary>The application's page in the Google Play store, which the update screens open.</summary>
public static class StoreInfo
{
    public static readonly string StoreUrl = "https://play.google.com/store/apps/details?id=" + ApplicationIdentity.Identifier;

    private static Action<string> _urlOpener = LogUnopened;

    /// <summary>
    /// Opens a web link in the store application or the browser. The host wires this to the
    /// platform's URL opener; until then a link is only logged.
    /// </summary>
    public static Action<string> UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void MoveToStore() => _urlOpener(StoreUrl);

    private static void LogUnopened(string url) =>
        EngineLog.Warning($"No URL opener is set, so this link was not opened: {url}");
}
