/*
 * Tests the static manager that answers the engine's atlas requests. It chooses a resolution from
 * the device, reads the save type that decides the bundle source, and either answers a request at
 * once or holds it until the game board or a map area is ready. Tests create an AtlasWorld first,
 * since the manager works on the current engine, and then call RuntimeInit, which registers the
 * manager and clears the areas recorded before. Areas loaded or flags set for a test therefore
 * have to come after that call.
 */
using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;

namespace Bundle.Tests;

/// <summary>
/// The manager's flags, area lists and callbacks are static, so these tests must not overlap with
/// others that use them.
/// </summary>
[Collection(AtlasManagerCollection.Name)]
public class AtlasBundleManagerTests
{
    /// <summary>
    /// Without ASTC support the result is "_sd" however much memory there is. With it, 2048 MB is
    /// the lowest value that gives "_hd"; 2047 still gives "_md".
    /// </summary>
    [Theory]
    [InlineData(false, 8192, "_sd")]
    [InlineData(true, 2047, "_md")]
    [InlineData(true, 2048, "_hd")]
    [InlineData(true, 1024, "_md")]
    public void TheResolutionFollowsAstcSupportAndMemory(bool astc, int memoryMB, string expected)
    {
        using var world = new AtlasWorld(astc, memoryMB);

        Assert.Equal(expected, AtlasBundleManager.GetAtlasRes());
    }

    /// <summary>
    /// A failed device query must not reach the caller: it is logged as an exception and the
    /// smallest resolution is used.
    /// </summary>
    [Fact]
    public void AFailureToReadTheDeviceIsReportedAndGivesTheSmallestResolution()
    {
        // With no engine running the device cannot be read.
        Assert.Null(GameEngine.CurrentOrNull);
        using var log = new MemoryLogSink();

        Assert.Equal("_sd", AtlasBundleManager.GetAtlasRes());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
    }

    /// <summary>
    /// A null text means that no file is written. The last row shows that only the log line is
    /// shortened, to 4096 characters and a note of the full length, while the returned value keeps
    /// all 5000.
    /// </summary>
    public static TheoryData<string?, string, string?> SaveTypes => new()
    {
        // the file's text, the save type, what the log line shows after "atlas save bundle type : "
        { "pad", "pad", "pad" },
        { "pad\n", "pad\n", "pad\n" },
        { " pad", " pad", " pad" },
        { null, "", null },
        { new string('p', 5000), new string('p', 5000), new string('p', 4096) + "... (5000 characters in all)" },
    };

    /// <summary>
    /// Blanks and line breaks are kept, which matters because the loader compares the save type
    /// exactly. A missing file gives an empty type and no log line at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveTypes))]
    public void TheSaveTypeIsTheFileTextAsItIs(string? contents, string expected, string? logged)
    {
        using var world = new AtlasWorld();
        if (contents is not null) world.SaveType(contents);
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Equal(expected, AtlasBundleManager.GetSaveType());
        Assert.Equal(logged is null ? [] : ["atlas save bundle type : " + logged], log.Messages());
    }

    /// <summary>
    /// When the folder is a web address, the file is fetched by a request. Unlike a missing file on
    /// disk, a 404 still writes the log line, with nothing after the colon.
    /// </summary>
    [Theory]
    [InlineData("/app/atlas_bundle_save_type", "pad")]
    [InlineData("/elsewhere", "")]
    public void ASaveTypeInsideTheApplicationPackageIsFetchedOverHttp(string servedPath, string expected)
    {
        // The application package's streaming-assets folder, which a phone reads over HTTP: one file, any other path not found.
        using var server = new RawHttpServer(r => r.Path == servedPath
            ? RawReply.Text(200, "pad", "Content-Type: text/plain")
            : RawReply.Text(404, "not found", "Content-Type: text/plain"));
        using var world = new AtlasWorld();
        world.Engine.Resources.StreamingAssetsFolder = server.Url + "/app";
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Equal(expected, AtlasBundleManager.GetSaveType());
        Assert.Equal(["atlas save bundle type : " + expected], log.Messages());
    }

    /// <summary>
    /// "AtlasInGame" itself is served at once, but a longer tag containing "InGame" waits for the
    /// in-game flag, even if it also names a loaded lobby area. Other lobby tags wait for their
    /// area only when they end in "_hd", and area names are case-sensitive. Each "_hd" is taken out
    /// of the area name, so "My_hdGarden_hd" waits for "MyGarden".
    /// </summary>
    public static TheoryData<string, bool, string[], string?> TagRules => new()
    {
        // tag, in-game ready, loaded areas, where it is held back (none: served at once)
        { "AtlasInGame", false, [], null },
        { "AtlasInGame_Board", false, [], "in-game" },
        { "AtlasInGame_Board", true, [], null },
        { "AtlasBoardInGame", false, [], "in-game" },
        { "AtlasLobby_InGame_hd", false, ["InGame"], "in-game" },
        { "AtlasLobby_Garden_hd", false, [], "Garden" },
        { "AtlasLobby_Garden_hd", false, ["Garden"], null },
        { "AtlasLobby_Garden_hd", false, ["garden"], "Garden" },
        { "AtlasLobby_Garden_sd", false, [], null },
        { "AtlasLobby_My_hdGarden_hd", false, [], "MyGarden" },
        { "AtlasCommon", false, [], null },
    };

    /// <summary>
    /// Checks that a held request sits in exactly one waiting list, and that a request served at
    /// once sits in neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(TagRules))]
    public void RequestsAreServedAtOnceOrHeldBackByTheirTag(string tag, bool inGameReady, string[] loadedAreas, string? heldIn)
    {
        using var world = new AtlasWorld();
        AtlasBundleManager.RuntimeInit();
        AtlasBundleManager.IsInGameInitialized = inGameReady;
        foreach (var area in loadedAreas) AtlasBundleManager.SetMapAreaLoad(area);
        var answers = 0;

        // No bundle exists in this world, so the callback counts answers as such, including those
        // that deliver no atlas.
        AtlasBundleManager.RequestAtlas(tag, _ => answers++);

        Assert.Equal(heldIn is null ? 1 : 0, answers);
        Assert.Equal(heldIn == "in-game" ? 1 : 0, AtlasBundleManager.OnInGameInitialized.Count);
        // Areas with an empty list are skipped, because an area can keep its entry after its
        // requests have been served.
        var heldByArea = AtlasBundleManager.OnMapAreaLoaded.Where(e => e.Value.Count > 0).Select(e => e.Key);
        Assert.Equal(heldIn is null or "in-game" ? [] : [heldIn], heldByArea);
    }

    /// <summary>
    /// Requests wait per area and are answered in the order they were made. With 2047 MB the "_hd"
    /// tag is delivered as "_md", so the names also show that the resolution is applied to held
    /// requests.
    /// </summary>
    [Fact]
    public void HeldBackRequestsOfAnAreaAreServedOnceWhenItLoadsInTheirOrder()
    {
        using var world = new AtlasWorld(astc: true, memoryMB: 2047);
        world.PackagedBundle(TestAtlases.Lobby("Garden"));
        AtlasBundleManager.RuntimeInit();
        var served = new List<string>();

        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", atlas => served.Add("first " + atlas?.Name));
        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", atlas => served.Add("second " + atlas?.Name));
        // Loading a different area must not release requests that wait for "Garden".
        AtlasBundleManager.SetMapAreaLoad("Pond");
        Assert.Empty(served);

        AtlasBundleManager.SetMapAreaLoad("Garden");
        // The repeated load finds an empty list, so no callback runs twice.
        AtlasBundleManager.SetMapAreaLoad("Garden");

        Assert.Equal(["first AtlasLobby_Garden_md", "second AtlasLobby_Garden_md"], served);
        Assert.Empty(AtlasBundleManager.OnMapAreaLoaded["Garden"]);
        Assert.Contains("Garden", AtlasBundleManager.LoadedMapArea);
        // Once the area counts as loaded, a new request is answered during the call itself.
        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", atlas => served.Add("later " + atlas?.Name));
        Assert.Equal("later AtlasLobby_Garden_md", served[^1]);
    }

    /// <summary>
    /// Unloading does two things: it makes the area hold requests again, and it discards those
    /// already waiting.
    /// </summary>
    [Fact]
    public void UnloadingAnAreaDropsItsHeldBackRequestsWithoutAnsweringThem()
    {
        using var world = new AtlasWorld();
        world.PackagedBundle(TestAtlases.Lobby("Garden"));
        AtlasBundleManager.RuntimeInit();
        AtlasBundleManager.SetMapAreaLoad("Garden");
        AtlasBundleManager.SetMapAreaUnload("Garden");
        var answers = 0;

        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", _ => answers++);
        // Drops the request made just before, so the load that follows has nothing to answer.
        AtlasBundleManager.SetMapAreaUnload("Garden");
        AtlasBundleManager.SetMapAreaLoad("Garden");

        Assert.Equal(0, answers);
        Assert.DoesNotContain("Garden", AtlasBundleManager.OnMapAreaLoaded.Where(e => e.Value.Count > 0).Select(e => e.Key));
    }

    /// <summary>
    /// The failing callback is registered first on purpose: its exception must be logged and the
    /// next callback still run.
    /// </summary>
    [Fact]
    public void AFailingRequestDoesNotKeepTheOthersOfItsAreaFromBeingServed()
    {
        using var world = new AtlasWorld();
        AtlasBundleManager.RuntimeInit();
        var served = 0;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", _ => throw new InvalidOperationException("broken sprite"));
        AtlasBundleManager.RequestAtlas("AtlasLobby_Garden_hd", _ => served++);
        AtlasBundleManager.SetMapAreaLoad("Garden");

        Assert.Equal(1, served);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "broken sprite");
    }

    /// <summary>
    /// Only tags ending in "_hd" are changed to the device's resolution. A tag that names "_sd" or
    /// "_md" is served as asked, even on a device whose own resolution differs.
    /// </summary>
    [Theory]
    [InlineData(false, 4096, "AtlasLobby_Garden_hd", "AtlasLobby_Garden_sd")]
    [InlineData(true, 1024, "AtlasLobby_Garden_hd", "AtlasLobby_Garden_md")]
    [InlineData(true, 4096, "AtlasLobby_Garden_hd", "AtlasLobby_Garden_hd")]
    [InlineData(false, 4096, "AtlasLobby_Garden_sd", "AtlasLobby_Garden_sd")]
    [InlineData(false, 4096, "AtlasLobby_Garden_md", "AtlasLobby_Garden_md")]
    public void LobbyAtlasesAskedForAtHdAreServedAtTheDevicesResolution(bool astc, int memoryMB, string tag, string served)
    {
        using var world = new AtlasWorld(astc, memoryMB);
        world.PackagedBundle(TestAtlases.Lobby("Garden"));
        AtlasBundleManager.RuntimeInit();

        Assert.Equal(served, AtlasBundleManager.GetAtlas(tag)?.Name);
    }

    /// <summary>
    /// The same atlas name exists in both sources with different colours, so the pixel shows which
    /// was used. An atlas the catalogue does not list comes from the bundle, and one known to
    /// neither gives null.
    /// </summary>
    [Fact]
    public void TheCatalogueIsAskedBeforeTheBundle()
    {
        using var world = new AtlasWorld(astc: true, memoryMB: 1024);
        world.PackagedBundle([TestAtlases.Square("AtlasCommon", 8, TestAtlases.Sd), .. TestAtlases.Lobby("Garden")]);
        var streaming = world.Engine.Resources.StreamingAssetsFolder;
        TestAtlases.WriteBundle(Path.Join(streaming, "addressables/common.bundle"), TestAtlases.Square("AtlasLobby_Garden_md", 8, TestAtlases.Hd));
        // The catalogue lists the "_md" name, although "_hd" is requested below: 1024 MB resolves
        // the tag to "_md" before the catalogue is asked.
        File.WriteAllText(Path.Join(streaming, "catalogue.json"), """{"atlases": {"AtlasLobby_Garden_md": "addressables/common.bundle"}}""");
        AtlasBundleManager.RuntimeInit();

        var fromCatalogue = (Pellory.Engine.Bundles.TextureAtlas)AtlasBundleManager.GetAtlas("AtlasLobby_Garden_hd")!;
        var fromBundle = (Pellory.Engine.Bundles.TextureAtlas)AtlasBundleManager.GetAtlas("AtlasCommon")!;

        Assert.Equal(TestAtlases.Hd, AssetBundleTests.PixelAt(fromCatalogue.Texture, 4, 4));
        Assert.Equal(TestAtlases.Sd, AssetBundleTests.PixelAt(fromBundle.Texture, 4, 4));
        Assert.Null(AtlasBundleManager.GetAtlas("AtlasNowhere"));
    }

    /// <summary>
    /// Goes through the engine's own start instead of calling RuntimeInit, so it covers the
    /// registration and the whole way from an engine request to a delivered atlas.
    /// </summary>
    [Fact]
    public void StartingTheApplicationRegistersTheManagerForTheEnginesAtlasRequests()
    {
        using var world = new AtlasWorld();
        world.SaveType("pad");
        world.PackBundle("atlas#tcf_astc", TestAtlases.Square("AtlasInGame", 8, TestAtlases.Hd));
        // Recorded before the start on purpose, to show below that starting clears areas left from
        // an earlier run.
        AtlasBundleManager.SetMapAreaLoad("Garden");
        using var log = new MemoryLogSink(currentFlowOnly: true);

        world.Engine.Boot(assemblies: [typeof(AtlasBundleManager).Assembly]);
        SpriteAtlas? delivered = null;
        var asked = world.Engine.Atlases.Request("AtlasInGame", atlas => delivered = atlas);

        Assert.True(asked);
        Assert.Equal("AtlasInGame", delivered?.Name);
        Assert.Empty(AtlasBundleManager.LoadedMapArea);
        Assert.Contains("atlas save bundle type : pad", log.Messages());
    }

    /// <summary>
    /// The manager is initialised for two engines in turn. A registration left over or made twice
    /// would show as a number of answers other than one.
    /// </summary>
    [Fact]
    public void StartingAgainAnswersOnlyTheNewEngine()
    {
        // The first world is disposed before the second is created, so only one engine is current
        // at a time.
        using (var first = new AtlasWorld()) AtlasBundleManager.RuntimeInit();
        using var world = new AtlasWorld();
        AtlasBundleManager.RuntimeInit();
        var answers = 0;

        world.Engine.Atlases.Request("AtlasCommon", _ => answers++);

        Assert.Equal(1, answers);
    }
}
