using Pellory.Engine;
using Pellory.Engine.Bundles;

namespace Bundle;

/// <summary>
/// The bridge to the store's asset-pack manager. The manager is the engine's asset-pack delivery,
/// taken once per running engine; an application without one has no asset packs.
/// </summary>
public static class AndroidAssetPackManager
{
    private static IAssetPackManager? _javaAssetPackManager;
    private static GameEngine? _initialisedFor;

    /// <summary>
    /// The location of the asset in the pack, or none when the pack does not hold it. Throws
    /// <see cref="NullReferenceException"/> "Play Core returned null AssetPackManager" when the
    /// application has no asset-pack manager.
    /// </summary>
    public static AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath)
    {
        var answer = Manager().GetAssetLocation(assetPackName, assetPath);
        return IsNull(answer) ? null : answer;
    }

    /// <summary>True for no object and for a platform answer that holds no location.</summary>
    public static bool IsNull(object? platformObject) =>
        platformObject is null || platformObject is AssetPackLocation { Path: null or "" };

    private static IAssetPackManager Manager()
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(_initialisedFor, engine))
        {
            _initialisedFor = engine;
            _javaAssetPackManager = engine.AssetPacks;
        }
        return _javaAssetPackManager ?? throw new NullReferenceException("Play Core returned null AssetPackManager");
    }
}
