using Pellory.Engine;
using Pellory.Engine.Android;
using Pellory.Engine.Bundles;

namespace Bundle;

/// <summary>
/// The bridge to the store's asset-pack manager, taken once per running engine: the engine's own
/// asset-pack delivery when one is configured (a folder of packs on a desktop), else Play Core's
/// manager through the Android Java bridge. An application with neither has no asset packs.
/// </summary>
public static class AndroidAssetPackManager
{
    private const string FactoryClass = "com.google.android.play.core.assetpacks.AssetPackManagerFactory";

    private static IAssetPackManager? _javaAssetPackManager;
    private static GameEngine? _initialisedFor;

    /// <summary>
    /// The location of the asset in the pack, or none when the pack does not hold it. Throws
    /// <see cref="NullReferenceException"/> "Play Core returned null AssetPackManager" when the
    /// application has no asset-pack manager.
    /// </summary>
    public static AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPackName);
        ArgumentNullException.ThrowIfNull(assetPath);
        return Manager().GetAssetLocation(assetPackName, assetPath);
    }

    /// <summary>True for no object and for a Java object whose raw reference is null.</summary>
    public static bool IsNull(IJavaObject? javaObject) => javaObject is null || javaObject.IsNull;

    private static IAssetPackManager Manager()
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(_initialisedFor, engine))
        {
            _initialisedFor = engine;
            _javaAssetPackManager = null;
            _javaAssetPackManager = engine.AssetPacks ?? FromPlayCore(engine.Android);
        }
        return _javaAssetPackManager ?? throw new NullReferenceException("Play Core returned null AssetPackManager");
    }

    private static JavaAssetPackManager? FromPlayCore(IAndroidBridge bridge)
    {
        if (!bridge.IsAvailable) return null;
        using var activity = bridge.GetCurrentActivity();
        using var factory = bridge.FindClass(FactoryClass);
        var manager = factory.CallStatic<IJavaObject>("getInstance", activity);
        if (!IsNull(manager)) return new JavaAssetPackManager(manager!);
        manager?.Dispose();
        return null;
    }

    /// <summary>Play Core's manager object, kept for the run; each answer is released once read.</summary>
    private sealed class JavaAssetPackManager(IJavaObject manager) : IAssetPackManager
    {
        public AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath)
        {
            using var answer = manager.Call<IJavaObject>("getAssetLocation", assetPackName, assetPath);
            if (IsNull(answer)) return null;
            return new AssetPackLocation(answer!.Call<string>("path") ?? "", (ulong)answer.Call<long>("offset"), (ulong)answer.Call<long>("size"));
        }
    }
}
