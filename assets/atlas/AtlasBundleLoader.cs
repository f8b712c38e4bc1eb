using Pellory.Engine;
using Pellory.Engine.Bundles;
using Pellory.Engine.Device;
using Pellory.Engine.Log;

namespace Bundle;

/// <summary>Finds and opens the atlas bundle: packaged with the application or in an asset pack.</summary>
public static class AtlasBundleLoader
{
    private const string AtlasPackName = "atlas";

    /// <summary>
    /// The bundle from the first source that has it: the asset pack first when the save type is
    /// exactly "pad", the packaged bundle first otherwise. None, logged, when neither has it.
    /// </summary>
    public static AssetBundle? LoadAssetBundle(string saveType)
    {
        Func<AssetBundle?>[] sources = saveType == "pad"
            ? [LoadAssetBundlePAD, LoadAssetBundleStreamingAssets]
            : [LoadAssetBundleStreamingAssets, LoadAssetBundlePAD];
        foreach (var source in sources)
            if (source() is { } bundle) return bundle;
        LogNotFound($"not found Atlas Bundle!! - support Astc : {SupportsAstc()}, type : {saveType}");
        return null;
    }

    /// <summary>The bundle of the asset pack, in the texture-compression variant the device supports first.</summary>
    public static AssetBundle? LoadAssetBundlePAD()
    {
        var astc = SupportsAstc();
        string[] folders = astc
            ? [AtlasBundleDefine.AtlasPADAstcPath, AtlasBundleDefine.AtlasPADEtc2Path]
            : [AtlasBundleDefine.AtlasPADEtc2Path, AtlasBundleDefine.AtlasPADAstcPath];
        try
        {
            foreach (var folder in folders)
                if (GetAssetLocation(folder) is { } location)
                    return AssetBundle.LoadFromFile(location.Path, location.Offset, GameEngine.Current.BundleLimits);
        }
        catch (Exception e)
        {
            // No asset-pack manager, or one that failed: the application goes on without asset packs.
            EngineLog.Exception(e);
        }
        LogNotFound($"not found Atlas Bundle!! - support Astc : {astc}");
        return null;
    }

    /// <summary>The bundle packaged with the application, or none when there is no such file.</summary>
    public static AssetBundle? LoadAssetBundleStreamingAssets()
    {
        var path = AtlasBundleDefine.AtlasStreamingAssetsPath;
        return File.Exists(path) ? AssetBundle.LoadFromFile(path, limits: GameEngine.Current.BundleLimits) : null;
    }

    /// <summary>The location of the bundle in that folder of the "atlas" asset pack.</summary>
    public static AssetPackLocation? GetAssetLocation(string folder) =>
        AndroidAssetPackManager.GetAssetLocation(AtlasPackName, Path.Join(folder, AtlasPackName));

    internal static bool SupportsAstc() => GameEngine.Current.Device.SupportsTextureFormat(TextureFormat.Astc4x4);

    private static void LogNotFound(string message) => EngineLog.Exception(new FileNotFoundException(message), message);
}
