using Pellory.Engine;

namespace Bundle;

/// <summary>
/// Where the atlas bundle lies: in the streaming-assets folder of the running engine, or in an
/// asset pack in one of two texture-compression variants.
/// </summary>
public static class AtlasBundleDefine
{
    /// <summary>The asset-pack folder of the ASTC variant.</summary>
    public const string AtlasPADAstcPath = "atlas#tcf_astc";

    /// <summary>The asset-pack folder of the ETC2 variant.</summary>
    public const string AtlasPADEtc2Path = "atlas#tcf_etc2";

    /// <summary>The text file that tells how the bundle was saved ("pad" for an asset pack).</summary>
    public static string AtlasTypePath => Path.Join(StreamingAssetsFolder, "atlas_bundle_save_type");

    /// <summary>The bundle packaged with the application.</summary>
    public static string AtlasStreamingAssetsPath => Path.Join(StreamingAssetsFolder, "AssetBundles/Bundles/atlas");

    // Read from the engine on each use, so an engine started again with other folders is followed.
    private static string StreamingAssetsFolder => GameEngine.Current.Resources.StreamingAssetsFolder;
}
