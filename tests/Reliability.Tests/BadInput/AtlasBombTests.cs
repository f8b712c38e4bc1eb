/*
 * Writes small bundles that are costly or invalid to read and checks that the loader answers each
 * with null and a single logged error, while an index exactly at its bounds still loads. A bundle
 * passes two gates: AssetBundle.LoadFromFile judges the index, so a bad index gives a null bundle,
 * and LoadAtlas judges the texture entry, the PNG and the sprite rectangles, so those faults give
 * a null atlas from a bundle that opened. Tests therefore open the MemoryLogSink before the call
 * expected to fail. Bundles come from AssetBundleWriter where the index can be ordinary, and from
 * a hand-built zip where the index or an entry's size must be exact.
 */
using System.IO.Compression;
using System.Text;
using Bundle.Tests;
using Pellory.Engine.Bundles;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>
/// Atlas bundles made to take the main thread's time and the device's memory: a small PNG that
/// claims a vast image, one whose pixels overflow a buffer's size, pixel data and archive entries
/// that inflate a thousandfold, and a sprite whose far edge wraps round. Each is refused unread, as
/// a logged error and no atlas, and nothing is thrown at the caller.
/// </summary>
public sealed class AtlasBombTests : IDisposable
{
    /// <summary>
    /// Being a long keeps the products in range: Gigabyte * 3 passes int.MaxValue before it is
    /// halved.
    /// </summary>
    private const long Gigabyte = 1L << 30;
    /// <summary>
    /// One pixel at the origin fits inside each texture it is used with, so a refusal can't be
    /// blamed on the sprite.
    /// </summary>
    private static readonly Dictionary<string, SpriteRect> OnePixel = new() { ["s"] = new(0, 0, 1, 1) };

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row has its own folder and the fixed
    /// file name "atlas" never collides.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-atlas-bombs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row gets past the checks that would stop the others. At one bit a pixel, 20000 x 20000
    /// is about 50 MB of zeros before compression. The second row raises the side limit so that the
    /// size in memory decides: 25000 * 25000 * 4 = 2,500,000,000 bytes, above int.MaxValue. In the
    /// third, a row is 2 bytes of pixels and 1 filter byte, so 16 rows make the 48 bytes of the
    /// message.
    /// </summary>
    public static TheoryData<string, int, int, long, int, string> Textures => new()
    {
        // name, width, height, extra pixel bytes, side limit, refusal
        { "20000 x 20000 pixels in about 49 KB", 20_000, 20_000, 0, BundleLimits.DefaultMaxTextureSide, "The texture is 20000x20000 pixels; a side may have at most 8192" },
        { "25000 x 25000 pixels under a side limit of 30000", 25_000, 25_000, 0, 30_000, "needs 2500000000 bytes, more than one buffer holds" },
        { "16 x 16 pixels whose data inflates to 256 MB", 16, 16, Gigabyte / 4, BundleLimits.DefaultMaxTextureSide, "pixel data inflates past the 48 bytes of its 16x16 image" },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void ATextureBombIsRefusedBeforeItIsDecoded(string _, int width, int height, long extra, int sideLimit, string refusal)
    {
        var path = Path.Combine(_folder, "atlas");
        using (var png = new MemoryStream())
        {
            Png.WriteZeros(png, width, height, bitDepth: 1, colorType: 0, extraBytes: extra);
            Assert.True(png.Length < 1 << 20, $"the bomb is {png.Length} bytes");
            AssetBundleWriter.Write(path, [new AtlasSource("A", png.ToArray(), OnePixel)]);
        }
        // The index is sound, so the bundle must open; only reading the texture may fail.
        using var bundle = AssetBundle.LoadFromFile(path, limits: new BundleLimits { MaxTextureSide = sideLimit })!;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(bundle.LoadAtlas("A"));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Atlas 'A' of the bundle", error, StringComparison.Ordinal);
        Assert.Contains(refusal, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("A.png")]
    [InlineData("bundle.json")]
    public void AnEntryOfAboutOneAndAHalfMegabytesThatInflatesToOneAndAHalfGigabytesIsRefusedUnread(string bomb)
    {
        var path = Path.Combine(_folder, "atlas");
        var index = """{"format": 1, "atlases": {"A": {"texture": "A.png", "sprites": {"s": {"x": 0, "y": 0, "width": 1, "height": 1}}}}}""";
        using (var file = File.Create(path))
        using (var archive = new ZipArchive(file, ZipArchiveMode.Create))
        {
            // In create mode a ZipArchive allows one open entry at a time, so each entry is
            // disposed before the next begins. Only the named entry is a bomb; the other is valid,
            // so the error can have one cause.
            foreach (var name in new[] { "bundle.json", "A.png" })
            {
                using var entry = archive.CreateEntry(name, CompressionLevel.Optimal).Open();
                if (name == bomb) WriteZeros(entry, Gigabyte * 3 / 2);
                else entry.Write(name == "A.png" ? Png.Zeros(1, 1) : Encoding.UTF8.GetBytes(index));
            }
        }
        Assert.True(new FileInfo(path).Length < 2 * 1024 * 1024, $"the bundle is {new FileInfo(path).Length} bytes");
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using var bundle = AssetBundle.LoadFromFile(path);
        var atlas = bundle?.LoadAtlas("A");

        Assert.Null(atlas);
        // An oversized index stops the bundle from opening, while an oversized texture entry goes
        // unnoticed until LoadAtlas asks for it.
        Assert.Equal(bomb == "bundle.json", bundle is null);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The index has a bound of its own, far below that of a texture.
        Assert.Contains(bomb == "bundle.json"
            ? $"Its index 'bundle.json' inflates to 1610612736 bytes; an index may have at most {BundleLimits.DefaultMaxIndexBytes}"
            : $"The entry '{bomb}' inflates to 1610612736 bytes; an entry may have at most {BundleLimits.DefaultMaxEntryBytes}", error, StringComparison.Ordinal);
    }

    public enum Index { BytesAtTheBound, BytesOnePast, SpritesAtTheBound, SpritesOnePast }

    [Theory]
    [InlineData(Index.BytesAtTheBound, null)]
    [InlineData(Index.BytesOnePast, "Its index 'bundle.json' inflates to 4194305 bytes; an index may have at most 4194304")]
    [InlineData(Index.SpritesAtTheBound, null)]
    [InlineData(Index.SpritesOnePast, "Its index lists more than 100000 sprites")]
    public void AnIndexIsReadUpToItsOwnBoundsInBytesAndSpritesAndRefusedUnreadPastThem(Index shape, string? refusal)
    {
        var path = Path.Combine(_folder, "atlas");
        WriteBundle(path, IndexOf(shape));
        Assert.True(new FileInfo(path).Length < 1 << 20, $"the bundle is {new FileInfo(path).Length} bytes");
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using var bundle = AssetBundle.LoadFromFile(path);

        if (refusal is null)
        {
            Assert.Equal(["A"], bundle!.AtlasNames);
            Assert.Empty(log.Entries);
        }
        else
        {
            Assert.Null(bundle);
            Assert.Contains(refusal, Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnErrorThatNamesASpriteOfAMegabyteShowsTheStartOfTheName()
    {
        var path = Path.Combine(_folder, "atlas");
        var name = new string('n', 1 << 20);
        // The zero width is the fault that makes the loader quote the name.
        WriteBundle(path, """{"format": 1, "atlases": {"A": {"texture": "A.png", "sprites": {""" + $"\"{name}\"" + """: {"width": 0, "height": 1}}}}}""");
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(AssetBundle.LoadFromFile(path));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Sprite 'nnnn", error, StringComparison.Ordinal);
        // The count is that of the whole uncut message: 1,048,576 for the name and 35 for the text
        // around it, 1,048,611 in all.
        Assert.EndsWith($"... ({$"Sprite '{name}' of atlas 'A' has no area.".Length} characters in all)", error);
        Assert.True(error.Length < path.Length + 5000, $"the line has {error.Length} characters");
    }

    /// <summary>
    /// An index of one atlas: its sprites named by number, padded with blanks to the byte bound for
    /// the byte rows, and one sprite past the sprite bound for the last row.
    /// </summary>
    private static string IndexOf(Index shape)
    {
        var sprites = shape switch
        {
            Index.SpritesAtTheBound => BundleLimits.DefaultMaxSprites,
            Index.SpritesOnePast => BundleLimits.DefaultMaxSprites + 1,
            _ => 1,
        };
        var index = new StringBuilder("""{"format": 1, "atlases": {"A": {"texture": "A.png", "sprites": {""");
        // An entry takes at most 31 characters here, so 100,001 sprites come to about 3.1 MB,
        // under the 4,194,304 byte bound, and the sprite bound alone decides.
        for (var i = 0; i < sprites; i++) index.Append(i == 0 ? "\"" : ",\"").Append(i).Append("\":{\"width\":1,\"height\":1}");
        index.Append("}}}}");
        var length = shape switch
        {
            Index.BytesAtTheBound => BundleLimits.DefaultMaxIndexBytes,
            Index.BytesOnePast => BundleLimits.DefaultMaxIndexBytes + 1,
            _ => index.Length,
        };
        // The text is ASCII, so its characters equal its UTF-8 bytes, and JSON allows blanks after
        // the last brace. Sprite rows get no padding, as their length is the index's own.
        return index.Append(' ', (int)(length - index.Length)).ToString();
    }

    private static void WriteBundle(string path, string index)
    {
        using var file = File.Create(path);
        // Disposed before the file, in reverse order of declaration, which writes the zip
        // directory while the stream is still open.
        using var archive = new ZipArchive(file, ZipArchiveMode.Create);
        using (var entry = archive.CreateEntry("bundle.json", CompressionLevel.Optimal).Open()) entry.Write(Encoding.UTF8.GetBytes(index));
        using (var entry = archive.CreateEntry("A.png", CompressionLevel.NoCompression).Open()) entry.Write(Png.Zeros(1, 1));
    }

    /// <summary>
    /// With int arithmetic the far edges turn negative and would pass a plain comparison with 4:
    /// int.MaxValue + 2 gives -2,147,483,647, and 2,000,000,000 twice gives -294,967,296.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, 2, 1)]
    [InlineData(0, int.MaxValue, 1, 2)]
    [InlineData(2_000_000_000, 0, 2_000_000_000, 1)]
    public void ASpriteWhoseFarEdgeWrapsRoundIsRefused(int x, int y, int width, int height)
    {
        var path = Path.Combine(_folder, "atlas");
        AssetBundleWriter.Write(path, [new AtlasSource("A", Png.Zeros(4, 4), new Dictionary<string, SpriteRect> { ["s"] = new(x, y, width, height) })]);
        using var bundle = AssetBundle.LoadFromFile(path)!;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(bundle.LoadAtlas("A"));
        Assert.Contains("Sprite 's' reaches outside the 4x4 texture", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    private static void WriteZeros(Stream stream, long count)
    {
        var zeros = new byte[1 << 20];
        // Reuses one 1 MB block, so 1.5 GB goes out in 1536 writes without being held in memory;
        // Math.Min trims the last write when count is no multiple of the block.
        for (; count > 0; count -= zeros.Length) stream.Write(zeros, 0, (int)Math.Min(count, zeros.Length));
    }
}
