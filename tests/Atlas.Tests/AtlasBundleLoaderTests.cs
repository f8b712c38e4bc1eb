using Pellory.Engine.Bundles;
using Pellory.Engine.Log;

namespace Bundle.Tests;

[Collection(AtlasManagerCollection.Name)]
public class AtlasBundleLoaderTests
{
    private static readonly AtlasSource Packaged = TestAtlases.Square("AtlasCommon", 8, TestAtlases.Sd);
    private static readonly AtlasSource Packed = TestAtlases.Square("AtlasCommon", 8, TestAtlases.Hd);

    [Fact]
    public void PathsJoinTheStreamingAssetsFolderWithOneSeparator()
    {
        using var world = new AtlasWorld();
        var folder = world.Engine.Resources.StreamingAssetsFolder;

        Assert.Equal(folder + "/atlas_bundle_save_type", AtlasBundleDefine.AtlasTypePath);
        Assert.Equal(folder + "/AssetBundles/Bundles/atlas", AtlasBundleDefine.AtlasStreamingAssetsPath);
        Assert.Equal("atlas#tcf_astc", AtlasBundleDefine.AtlasPADAstcPath);
        Assert.Equal("atlas#tcf_etc2", AtlasBundleDefine.AtlasPADEtc2Path);
    }

    [Theory]
    [InlineData("pad", true, true, "pack")]
    [InlineData("pad\n", true, true, "packaged")]
    [InlineData("", true, true, "packaged")]
    [InlineData("PAD", true, true, "packaged")]
    [InlineData("pad", true, false, "packaged")]
    [InlineData("", false, true, "pack")]
    public void TheSaveTypeDecidesWhichSourceIsTriedFirst(string saveType, bool packaged, bool packed, string expected)
    {
        using var world = new AtlasWorld();
        if (packaged) world.PackagedBundle(Packaged);
        var packPath = packed ? world.PackBundle("atlas#tcf_astc", Packed) : null;

        using var bundle = AtlasBundleLoader.LoadAssetBundle(saveType)!;

        Assert.Equal(expected == "pack" ? packPath : AtlasBundleDefine.AtlasStreamingAssetsPath, bundle.Path);
    }

    [Theory]
    [InlineData(true, true, true, "atlas#tcf_astc")]
    [InlineData(false, true, true, "atlas#tcf_etc2")]
    [InlineData(false, true, false, "atlas#tcf_astc")]
    [InlineData(true, false, true, "atlas#tcf_etc2")]
    public void TheAssetPackVariantTheDeviceSupportsIsTriedFirst(bool astc, bool astcInstalled, bool etc2Installed, string expected)
    {
        using var world = new AtlasWorld(astc);
        var paths = new Dictionary<string, string>();
        if (astcInstalled) paths["atlas#tcf_astc"] = world.PackBundle("atlas#tcf_astc", Packed);
        if (etc2Installed) paths["atlas#tcf_etc2"] = world.PackBundle("atlas#tcf_etc2", Packed);

        using var bundle = AtlasBundleLoader.LoadAssetBundlePAD()!;

        Assert.Equal(paths[expected], bundle.Path);
    }

    [Theory]
    [InlineData(true, "pad")]
    [InlineData(false, "")]
    public void WithNeitherSourceBothMissesAreLoggedAsExceptions(bool astc, string saveType)
    {
        using var world = new AtlasWorld(astc);
        world.Engine.AssetPacks = new FolderAssetPackManager(world.PacksFolder);
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AtlasBundleLoader.LoadAssetBundle(saveType));

        Assert.Equal(
            [$"not found Atlas Bundle!! - support Astc : {astc}", $"not found Atlas Bundle!! - support Astc : {astc}, type : {saveType}"],
            log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void WithoutAnAssetPackManagerThereIsNoAssetPackAndThePackagedBundleServes()
    {
        using var world = new AtlasWorld();
        world.PackagedBundle(Packaged);
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AtlasBundleLoader.LoadAssetBundlePAD());
        using var bundle = AtlasBundleLoader.LoadAssetBundle("pad");

        Assert.Equal(AtlasBundleDefine.AtlasStreamingAssetsPath, bundle?.Path);
        Assert.Throws<NullReferenceException>(() => AndroidAssetPackManager.GetAssetLocation("atlas", "atlas#tcf_astc/atlas"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is NullReferenceException
            && e.Message == "Play Core returned null AssetPackManager");
    }

    [Fact]
    public void APackBundleIsReadFromItsOffsetInsideTheStoresFile()
    {
        using var world = new AtlasWorld();
        var bundlePath = world.PackBundle("atlas#tcf_astc", Packed);
        var apk = world.Folder.File("base.apk");
        var prefix = new byte[4096];
        Random.Shared.NextBytes(prefix);
        File.WriteAllBytes(apk, [.. prefix, .. File.ReadAllBytes(bundlePath)]);
        var store = new StoreStandIn(new AssetPackLocation(apk, (ulong)prefix.Length, (ulong)new FileInfo(bundlePath).Length));
        world.Engine.AssetPacks = store;

        using var bundle = AtlasBundleLoader.LoadAssetBundlePAD()!;

        Assert.Equal(("atlas", "atlas#tcf_astc/atlas"), store.Asked.Single());
        Assert.Equal(TestAtlases.Hd, AssetBundleTests.PixelAt(bundle.LoadAtlas("AtlasCommon")!.Texture, 4, 4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerWithoutALocationIsNone(bool emptyPath)
    {
        using var world = new AtlasWorld();
        world.Engine.AssetPacks = new StoreStandIn(emptyPath ? new AssetPackLocation("", 0, 0) : null);

        Assert.Null(AndroidAssetPackManager.GetAssetLocation("atlas", "atlas#tcf_etc2/atlas"));
        Assert.True(AndroidAssetPackManager.IsNull(emptyPath ? new AssetPackLocation("", 0, 0) : null));
        Assert.False(AndroidAssetPackManager.IsNull(new AssetPackLocation("/packs/atlas", 0, 1)));
    }

    /// <summary>The store's manager as a phone has it: every asset lies inside one package file.</summary>
    private sealed class StoreStandIn(AssetPackLocation? answer) : IAssetPackManager
    {
        public List<(string Pack, string Path)> Asked { get; } = [];

        public AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath)
        {
            Asked.Add((assetPackName, assetPath));
            return answer;
        }
    }
}
