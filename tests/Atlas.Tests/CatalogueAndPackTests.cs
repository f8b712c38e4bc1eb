/*
 * Checks the two ways an atlas file is located: by key through a JSON catalogue, and by pack name
 * and asset path in a folder of packs. Each test lays out its own temporary folder, asks for a
 * location and compares it with the full path expected. Paths that lead out of the folder must
 * give no location.
 */
using Pellory.Engine.Bundles;
using Pellory.Engine.Log;

namespace Bundle.Tests;

public class CatalogueAndPackTests
{
    [Fact]
    public void TheCatalogueLocatesKeysInTheirBundleFilesAndLoadsThroughThem()
    {
        using var folder = new TempFolder();
        // The bundle holds only the Garden atlases, while the catalogue also lists a Pond key for
        // it. Locating Pond therefore succeeds and loading it fails.
        TestAtlases.WriteBundle(folder.File("lobby/garden.bundle"), TestAtlases.Lobby("Garden"));
        File.WriteAllText(folder.File("catalogue.json"), """
            {"atlases": {"AtlasLobby_Garden_md": "lobby/garden.bundle", "AtlasLobby_Pond_md": "lobby/garden.bundle"}}
            """);
        using var catalogue = new AddressableCatalogue(() => folder.File("catalogue.json"));
        using var log = new MemoryLogSink(currentFlowOnly: true);

        var location = Assert.Single(catalogue.LocationsOf("AtlasLobby_Garden_md"));
        var atlas = catalogue.LoadAtlas(location)!;

        Assert.Equal(folder.File("lobby/garden.bundle"), location.BundlePath);
        Assert.Equal(TestAtlases.Md, AssetBundleTests.PixelAt(atlas.Texture, 5, 5));
        // A second load must return the same object, not decode the atlas again.
        Assert.Same(atlas, catalogue.LoadAtlas(location));
        Assert.Empty(catalogue.LocationsOf("AtlasLobby_Garden_hd"));
        // A key whose file does not hold its atlas loads nothing, with an error.
        Assert.Null(catalogue.LoadAtlas(Assert.Single(catalogue.LocationsOf("AtlasLobby_Pond_md"))));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("does not hold it", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number is the count of logged errors. A missing file is no error and a broken one is a
    /// single error. In the last case A, B and C log one each, for a path that climbs out, an
    /// absolute path and a value that is not text, while D stays usable.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"atlases\": ", 1)]
    [InlineData("{\"bundles\": {}}", 1)]
    [InlineData("{\"atlases\": {\"A\": \"../outside.bundle\", \"B\": \"/etc/passwd\", \"C\": 3, \"D\": \"inside.bundle\"}}", 3)]
    public void ACatalogueMissingOrBrokenKnowsNoKeyAndNamesNoFileOutsideItsFolder(string? contents, int errors)
    {
        using var folder = new TempFolder();
        if (contents is not null) File.WriteAllText(folder.File("catalogue.json"), contents);
        using var catalogue = new AddressableCatalogue(() => folder.File("catalogue.json"));
        using var log = new MemoryLogSink(currentFlowOnly: true);

        foreach (var key in new[] { "A", "B", "C" }) Assert.Empty(catalogue.LocationsOf(key));
        Assert.Equal(errors, log.Messages(LogLevel.Error).Count());
        Assert.Equal(contents?.Contains("inside.bundle") == true ? 1 : 0, catalogue.LocationsOf("D").Count);
    }

    [Theory]
    [InlineData("atlas", "atlas#tcf_astc/atlas", true)]
    [InlineData("atlas", "atlas#tcf_etc2/atlas", false)]
    [InlineData("other", "atlas#tcf_astc/atlas", false)]
    [InlineData("atlas", "../../secret", false)]
    [InlineData("../atlas", "atlas#tcf_astc/atlas", false)]
    public void AFolderOfPacksLocatesWholeFilesOfInstalledPacksOnly(string pack, string assetPath, bool found)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("packs/atlas/atlas#tcf_astc"));
        File.WriteAllBytes(folder.File("packs/atlas/atlas#tcf_astc/atlas"), new byte[1234]);
        // This file exists exactly where "../../secret" leads from the pack's folder, so that case
        // cannot pass merely because nothing is there.
        File.WriteAllText(folder.File("secret"), "not a pack");

        var location = new FolderAssetPackManager(folder.File("packs")).GetAssetLocation(pack, assetPath);

        // A found asset is a whole file, so its offset is 0 and its size the file's 1234 bytes.
        Assert.Equal(found ? new AssetPackLocation(folder.File("packs/atlas/atlas#tcf_astc/atlas"), 0, 1234) : null, location);
    }
}
