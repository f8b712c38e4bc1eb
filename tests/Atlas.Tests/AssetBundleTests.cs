/*
 * Tests reading and writing of asset bundles, which are zip archives holding a bundle.json index
 * and PNG textures. Each test writes a bundle or a damaged file into a temporary folder, opens it
 * with AssetBundle.LoadFromFile and checks the atlases, or the logged error and the null result.
 * Faults in the archive or its index show when the file is opened, while faults in the texture
 * data show only when the atlas is loaded. The pixel helper also serves the other test classes in
 * this namespace.
 */
using System.IO.Compression;
using System.Text;
using Pellory.Engine.Bundles;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;
using Pellory.Engine.Ui;

namespace Bundle.Tests;

public class AssetBundleTests
{
    /// <summary>
    /// Covers the normal path: names come from the index, and the atlas with its pixels comes from
    /// LoadAtlas.
    /// </summary>
    [Fact]
    public void ReadsTheIndexAtOnceAndDecodesAnAtlasTheFirstTimeItIsAskedFor()
    {
        using var folder = new TempFolder();
        var path = folder.File("atlas");
        TestAtlases.WriteBundle(path, TestAtlases.Lobby("Garden"));

        using var bundle = AssetBundle.LoadFromFile(path)!;
        var atlas = bundle.LoadAtlas("AtlasLobby_Garden_md")!;

        // Sorted before comparison, so the test does not depend on the order in which the bundle
        // lists its names.
        Assert.Equal(["AtlasLobby_Garden_hd", "AtlasLobby_Garden_md", "AtlasLobby_Garden_sd"], bundle.AtlasNames.Order());
        Assert.Equal("AtlasLobby_Garden_md", atlas.Name);
        Assert.Equal(new SpriteRect(4, 4, 12, 12), atlas.Sprites[TestAtlases.Sprite]);
        Assert.Equal((20, 20), (atlas.Texture.Width, atlas.Texture.Height));
        // The sprite starts at 4 and is 12 wide and high, so it covers pixels 4 to 15. Pixels 3
        // and 16 lie just outside it and must show the frame colour, which catches a shift by one.
        Assert.Equal(TestAtlases.Frame, PixelAt(atlas.Texture, 3, 3));
        Assert.Equal(TestAtlases.Md, PixelAt(atlas.Texture, 4, 4));
        Assert.Equal(TestAtlases.Md, PixelAt(atlas.Texture, 15, 15));
        Assert.Equal(TestAtlases.Frame, PixelAt(atlas.Texture, 16, 16));
        // A second request returns the same object, so the texture is not decoded twice. The name
        // must match in full: without its resolution suffix it finds nothing.
        Assert.Same(atlas, bundle.LoadAtlas("AtlasLobby_Garden_md"));
        Assert.Null(bundle.LoadAtlas("AtlasLobby_Garden"));
    }

    /// <summary>
    /// Positions inside a zip archive count from the archive's own start, so the reader has to
    /// apply the offset to every access, not just to the first.
    /// </summary>
    [Fact]
    public void OpensABundleStoredInsideALargerFileAtAnOffset()
    {
        using var folder = new TempFolder();
        TestAtlases.WriteBundle(folder.File("atlas"), TestAtlases.Square("AtlasCommon", 8, TestAtlases.Hd));
        // Filler that is not all zero; the cast wraps, so index 37 gives 259 - 256 = 3.
        var prefix = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        var package = folder.File("package.bin");
        File.WriteAllBytes(package, [.. prefix, .. File.ReadAllBytes(folder.File("atlas"))]);

        using var bundle = AssetBundle.LoadFromFile(package, (ulong)prefix.Length)!;

        Assert.Equal(TestAtlases.Hd, PixelAt(bundle.LoadAtlas("AtlasCommon")!.Texture, 4, 4));
    }

    /// <summary>
    /// Each row builds the bytes of a broken file from the path of a good bundle, though only the
    /// truncated row uses that path. Half a zip file lacks the directory at its end. The last two
    /// rows have a valid index format but name a missing texture or a sprite of width 0, so opening
    /// must check the entries too.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> Unreadable => new()
    {
        { "not an archive", _ => Encoding.UTF8.GetBytes("just some text, not a bundle") },
        { "empty file", _ => [] },
        { "truncated", bundle => File.ReadAllBytes(bundle)[..(int)(new FileInfo(bundle).Length / 2)] },
        { "archive without an index", _ => Zip(("AtlasCommon.png", Png.Filled(2, 2, TestAtlases.Md))) },
        { "index of another format", _ => Zip(("bundle.json", Encoding.UTF8.GetBytes("""{"format": 2, "atlases": {}}"""))) },
        { "index that is not JSON", _ => Zip(("bundle.json", Encoding.UTF8.GetBytes("{\"format\": 1, \"atl"))) },
        { "texture missing", _ => Zip(("bundle.json", Encoding.UTF8.GetBytes("""{"format": 1, "atlases": {"A": {"texture": "A.png", "sprites": {}}}}"""))) },
        { "sprite without area", _ => Zip(
            ("bundle.json", Encoding.UTF8.GetBytes("""{"format": 1, "atlases": {"A": {"texture": "A.png", "sprites": {"s": {"x": 0, "y": 0, "width": 0, "height": 2}}}}}""")),
            ("A.png", Png.Filled(2, 2, TestAtlases.Md))) },
    };

    /// <summary>
    /// None of the rows may throw: the caller gets null, and the reason is in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileThatIsNotABundleIsALoggedErrorAndNoBundle(string _, Func<string, byte[]> contents)
    {
        using var folder = new TempFolder();
        TestAtlases.WriteBundle(folder.File("good"), TestAtlases.Lobby("Garden"));
        var path = folder.File("atlas");
        File.WriteAllBytes(path, contents(folder.File("good")));
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not a readable asset bundle", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offset 0 selects the missing file. The other value, 2 to the power of 40, lies far beyond
    /// the end of an existing bundle. Each must log exactly one error.
    /// </summary>
    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL << 40)]
    public void AMissingFileOrAnOffsetPastTheEndIsALoggedError(ulong offset)
    {
        using var folder = new TempFolder();
        TestAtlases.WriteBundle(folder.File("atlas"), TestAtlases.Lobby("Garden"));
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AssetBundle.LoadFromFile(offset == 0 ? folder.File("missing") : folder.File("atlas"), offset));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The writer accepts both faults and the bundle opens, so the error has to come from
    /// LoadAtlas. A sprite 9 pixels wide does not fit the texture of 8, while the other row keeps a
    /// fitting width of 2 so that only the PNG is wrong.
    /// </summary>
    [Theory]
    [InlineData("not a png")]
    [InlineData("sprite outside")]
    public void AnAtlasWhoseTextureCannotBeDecodedIsALoggedErrorAndNoAtlas(string fault)
    {
        using var folder = new TempFolder();
        var sprites = new Dictionary<string, SpriteRect> { ["s"] = new(0, 0, fault == "sprite outside" ? 9 : 2, 2) };
        var png = fault == "not a png" ? Encoding.UTF8.GetBytes("no image here") : Png.Filled(8, 8, TestAtlases.Md);
        AssetBundleWriter.Write(folder.File("atlas"), [new AtlasSource("A", png, sprites)]);
        using var bundle = AssetBundle.LoadFromFile(folder.File("atlas"))!;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(bundle.LoadAtlas("A"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Atlas 'A' of the bundle", StringComparison.Ordinal));
    }

    /// <summary>
    /// A PNG with no sprite list beside it stops the writer, and no output file may be left behind
    /// that could pass for a finished bundle.
    /// </summary>
    [Fact]
    public void TheWriterRefusesATextureWithoutItsSpriteList()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("A.png"), Png.Filled(2, 2, TestAtlases.Md));

        var error = Assert.Throws<InvalidDataException>(() => AssetBundleWriter.WriteFromFolder(folder.Path, folder.File("out/atlas")));
        Assert.Contains("'A' has no sprite list", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("out/atlas")));
    }

    /// <summary>
    /// Reads one pixel from rows of four bytes per pixel. In a texture 20 wide, pixel (3, 3) starts
    /// at byte (3 * 20 + 3) * 4 = 252.
    /// </summary>
    internal static UiColor PixelAt(TextureImage texture, int x, int y)
    {
        var pixel = texture.Rgba.Span.Slice((y * texture.Width + x) * 4, 4);
        return new UiColor(pixel[0], pixel[1], pixel[2], pixel[3]);
    }

    /// <summary>
    /// Builds an archive in memory without the bundle writer, so the tests can create contents that
    /// the writer would not produce.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when it is disposed, so the block must end before the
        // buffer is copied; leaveOpen keeps the buffer usable after that.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // In create mode only one entry can be open at a time, so each stream is closed
                // before the next entry is made.
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(data);
            }
        return buffer.ToArray();
    }
}
