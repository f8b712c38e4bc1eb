using Pellory.Engine.Bundles;
using Pellory.Engine.Log;

namespace Bundle.Tests;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, since the loader and
/// the path definitions are static and read the current engine.
/// </summary>
[Collection(AtlasManagerCollection.Name)]
public class AtlasBundleLoaderTests
{
    /// <summary>
    /// Both atlases have the same name and size and differ only in colour, so a pixel can tell
    /// which source was read.
    /// </summary>
    private static readonly AtlasSource Packaged = TestAtlases.Square("AtlasCommon", 8, TestAtlases.Sd);
    private static readonly AtlasSource Packed = TestAtlases.Square("AtlasCommon", 8, TestAtlases.Hd);

    /// <summary>
    /// The paths follow the engine's current streaming-assets folder, while the two pack names are
    /// fixed and contain no folder.
    /// </summary>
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

    /// <summary>
    /// Only the exact text "pad" puts the pack first; a trailing line break or capitals count as a
    /// different type. The last two rows remove the preferred source, so the other one must serve.
    /// </summary>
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
        // Stays null when no pack is installed, so a row that wrongly expects "pack" fails instead
        // of matching some path.
        var packPath = packed ? world.PackBundle("atlas#tcf_astc", Packed) : null;

        using var bundle = AtlasBundleLoader.LoadAssetBundle(saveType)!;

        Assert.Equal(expected == "pack" ? packPath : AtlasBundleDefine.AtlasStreamingAssetsPath, bundle.Path);
    }

    /// <summary>
    /// The first two rows have both variants installed and show the preference. The last two
    /// install only the variant that is not preferred, which must still be found.
    /// </summary>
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

    /// <summary>
    /// Whichever source is tried first, a total miss gives null and two exception entries in the
    /// same order: the one without the save type, then the one with it.
    /// </summary>
    [Theory]
    [InlineData(true, "pad")]
    [InlineData(false, "")]
    public void WithNeitherSourceBothMissesAreLoggedAsExceptions(bool astc, string saveType)
    {
        using var world = new AtlasWorld(astc);
        // An asset pack manager over a folder without packs makes the search run and find nothing.
        // Without a manager, the log would report the missing manager instead.
        world.Engine.AssetPacks = new FolderAssetPackManager(world.PacksFolder);
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AtlasBundleLoader.LoadAssetBundle(saveType));

        Assert.Equal(
            [$"not found Atlas Bundle!! - support Astc : {astc}", $"not found Atlas Bundle!! - support Astc : {astc}, type : {saveType}"],
            log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// Without a manager the direct location call throws, but the loader logs that exception and
    /// turns it into null, so the packaged bundle can still serve.
    /// </summary>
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
        Assert.False(world.Engine.Android.IsAvailable);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is NullReferenceException
            && e.Message == "Play Core returned null AssetPackManager");
    }

    /// <summary>
    /// Play Core answers with a file, an offset and a size, not with a bundle file of its own. The
    /// bundle here starts at byte 4096 of a larger file, so the right colour can only come from
    /// honouring that offset.
    /// </summary>
    [Fact]
    public void APackBundleIsReadFromItsOffsetInsidePlayCoresFile()
    {
        using var world = new AtlasWorld();
        var bundlePath = world.Folder.File("atlas");
        TestAtlases.WriteBundle(bundlePath, Packed);
        var apk = world.Folder.File("base.apk");
        var prefix = new byte[4096];
        Random.Shared.NextBytes(prefix);
        File.WriteAllBytes(apk, [.. prefix, .. File.ReadAllBytes(bundlePath)]);
        var location = PlayCoreStandIn.Location(apk, prefix.Length, new FileInfo(bundlePath).Length);
        // Answers only for the exact pack name and path, so a wrongly built asset path would find
        // nothing.
        var phone = new PlayCoreStandIn((pack, path) => pack == "atlas" && path == "atlas#tcf_astc/atlas" ? location : null);
        world.Engine.Android = phone;

        using var bundle = AtlasBundleLoader.LoadAssetBundlePAD()!;

        Assert.Equal(TestAtlases.Hd, AssetBundleTests.PixelAt(bundle.LoadAtlas("AtlasCommon")!.Texture, 4, 4));
        // Single also proves that the factory was called just once during the load.
        var getInstance = phone.Factory.Calls.Single();
        Assert.Equal("getInstance", getInstance.Method);
        Assert.Same(phone.Activity, Assert.Single(getInstance.Args));
        // The class and the activity are released after the manager is made; the manager is kept; each answer is released.
        Assert.Equal((1, 1, 0, 1), (phone.Factory.Releases, phone.Activity.Releases, phone.Manager.Releases, location.Releases));
    }

    /// <summary>
    /// Covers the two ways an answer can be empty: no handle at all, or a handle that wraps a null
    /// Java reference. The third row is the valid answer for contrast.
    /// </summary>
    [Theory]
    [InlineData(false, "atlas#tcf_astc/atlas", false)]
    [InlineData(true, "atlas#tcf_astc/atlas", false)]
    [InlineData(false, "atlas#tcf_etc2/atlas", true)]
    public void AnAnswerThatIsNullOrHoldsANullReferenceIsNoLocation(bool nullReference, string asked, bool found)
    {
        using var world = new AtlasWorld();
        // Collects every handle given out so that its releases can be counted. It stays empty in
        // the first row, where the check over all answers passes with nothing to look at.
        var answers = new List<JavaHandle>();
        world.Engine.Android = new PlayCoreStandIn((_, path) =>
        {
            var answer = path == "atlas#tcf_etc2/atlas" ? PlayCoreStandIn.Location("/packs/etc2", 64, 1000) : nullReference ? new JavaHandle(isNull: true) : null;
            if (answer is not null) answers.Add(answer);
            return answer;
        });

        var location = AndroidAssetPackManager.GetAssetLocation("atlas", asked);

        Assert.Equal(found ? new AssetPackLocation("/packs/etc2", 64, 1000) : null, location);
        // Even a handle around a null reference must be released exactly once.
        Assert.All(answers, a => Assert.Equal(1, a.Releases));
        Assert.True(AndroidAssetPackManager.IsNull(null));
        Assert.True(AndroidAssetPackManager.IsNull(new JavaHandle(isNull: true)));
    }

    /// <summary>
    /// A missing manager is reported in the same way whether the factory gives nothing or a null
    /// reference, and the class and activity handles are released in both cases.
    /// </summary>
    [Theory]
    [InlineData(PlayCoreStandIn.ManagerAnswer.None)]
    [InlineData(PlayCoreStandIn.ManagerAnswer.NullReference)]
    public void PlayCoreGivingNoManagerMeansNoAssetPacks(PlayCoreStandIn.ManagerAnswer answer)
    {
        using var world = new AtlasWorld();
        var phone = new PlayCoreStandIn((_, _) => null, answer);
        world.Engine.Android = phone;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AtlasBundleLoader.LoadAssetBundlePAD());

        Assert.Contains(log.Entries, e => e.Exception is NullReferenceException { Message: "Play Core returned null AssetPackManager" });
        Assert.Equal((1, 1), (phone.Factory.Releases, phone.Activity.Releases));
        // A usable manager is kept and not released, but one that wraps a null reference is given
        // up at once, hence the single release in that case.
        Assert.Equal(answer == PlayCoreStandIn.ManagerAnswer.NullReference ? 1 : 0, phone.Manager.Releases);
    }

    /// <summary>
    /// The exception is thrown while the location is being asked for. The save type "pad" makes the
    /// pack come first, so the load must survive that failure to reach the packaged bundle.
    /// </summary>
    [Fact]
    public void AFailingPlayCoreIsLoggedAndThePackagedBundleServes()
    {
        using var world = new AtlasWorld();
        world.PackagedBundle(Packaged);
        world.Engine.Android = new PlayCoreStandIn((_, _) => throw new InvalidOperationException("AssetPackException: pack not downloaded"));
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using var bundle = AtlasBundleLoader.LoadAssetBundle("pad");

        Assert.Equal(AtlasBundleDefine.AtlasStreamingAssetsPath, bundle?.Path);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "AssetPackException: pack not downloaded");
    }
}
