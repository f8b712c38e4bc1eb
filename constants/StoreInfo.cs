using Pellory.Engine;
using Pellory.Engine.Log;

namespace Kx.Constant;

/// <summary>The application's page in the Google Play store, which the update screens open.</summary>
public static class StoreInfo
{
    public static readonly string StoreUrl = "https://play.google.com/store/apps/details?id=" + ApplicationIdentity.Identifier;

    private static Action<string> _urlOpener = OpenWithEngine;

    /// <summary>
    /// Opens a web link in the store application or the browser. By default a link goes to the
    /// running engine's URL opener, and is only logged while no engine runs; a host or test may
    /// put another opener in its place.
    /// </summary>
    public static Action<string> UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void MoveToStore() => _urlOpener(StoreUrl);

    private static void OpenWithEngine(string url)
    {
        if (GameEngine.CurrentOrNull is { } engine) engine.UrlOpener.Open(url);
        else EngineLog.Warning($"No engine is running, so this link was not opened: {url}");
    }
}
