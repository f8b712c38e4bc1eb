/*
 * Builds small PNG files and bundles in code and tries sizes that just fit a limit against sizes
 * that just exceed it. Tests that call TextureImage.DecodePng directly expect an
 * InvalidDataException, while those that go through AssetBundle expect null and a logged error.
 * The latter write a bundle to a temporary folder and start a MemoryLogSink before the call under
 * test, so that the message can show which check refused the input. The class belongs to the atlas
 * manager's collection because one test uses the engine and the atlas loader, which share
 * process-wide state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Pellory.Engine.Bundles;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;

namespace Bundle.Tests;

/// <summary>Textures, entries and sprites just inside and just past what a bundle may hold.</summary>
[Collection(AtlasManagerCollection.Name)]
public class BundleLimitTests
{
    /// <summary>
    /// This sprite fits the 4x4 textures it is used with, so the check on sprite bounds cannot be
    /// what refuses them.
    /// </summary>
    private static readonly Dictionary<string, SpriteRect> OnePixel = new() { ["s"] = new(0, 0, 1, 1) };

    /// <summary>
    /// Pixel data is a filter byte plus the packed samples of each row. RGBA at 16x16 and 8 bits
    /// gives 16 * (1 + 64) = 1040 bytes, the number in the message; a 2-bit palette row of 9 pixels
    /// has 18 bits, so 3 bytes plus the filter byte. One extra byte must already be refused. The
    /// refusal column holds a part of the expected message, so that a case cannot pass by failing
    /// for another reason.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, long, string?> Textures => new()
    {
        // name, width, height, bit depth, colour type, interlaced, extra pixel bytes, refusal (none: decoded)
        { "widest side", BundleLimits.DefaultMaxTextureSide, 1, 1, 0, false, 0, null },
        { "one pixel too wide", BundleLimits.DefaultMaxTextureSide + 1, 1, 1, 0, false, 0, "a side may have at most 8192" },
        { "tallest side", 1, BundleLimits.DefaultMaxTextureSide, 1, 0, false, 0, null },
        { "one pixel too tall", 1, BundleLimits.DefaultMaxTextureSide + 1, 1, 0, false, 0, "a side may have at most 8192" },
        { "RGBA, exact pixel data", 16, 16, 8, 6, false, 0, null },
        { "RGBA, one byte of pixel data too many", 16, 16, 8, 6, false, 1, "inflates past the 1040 bytes" },
        { "16-bit RGB", 7, 3, 16, 2, false, 0, null },
        { "16-bit RGB, one byte too many", 7, 3, 16, 2, false, 1, "inflates past" },
        { "2-bit palette", 9, 5, 2, 3, false, 0, null },
        { "grey with alpha, interlaced", 13, 11, 8, 4, true, 0, null },
        { "4-bit grey, interlaced, one pixel", 1, 1, 4, 0, true, 0, null },
        { "RGBA interlaced, one byte too many", 5, 3, 8, 6, true, 1, "inflates past" },
        { "undefined layout", 4, 4, 16, 3, false, 0, "unknown pixel layout" },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void ATextureIsDecodedOnlyWithinItsSideLimitAndItsOwnPixelData(string _, int width, int height, int bitDepth, int colorType, bool interlaced, long extra, string? refusal)
    {
        var png = Png.Zeros(width, height, bitDepth, colorType, interlaced, extra);

        if (refusal is null)
        {
            var texture = TextureImage.DecodePng(png);
            Assert.Equal((width, height), (texture.Width, texture.Height));
            Assert.Equal(width * height * 4, texture.Rgba.Length);
        }
        else
        {
            var error = Assert.Throws<InvalidDataException>(() => TextureImage.DecodePng(png));
            Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Both sizes are under the raised side limit of 30,000, so only the total can refuse them. At
    /// four bytes a pixel, 23,171 x 23,170 needs 2,147,488,280 bytes, just over int.MaxValue
    /// (2,147,483,647), whereas a square of 23,170 would stay below it. A product computed in 32
    /// bits would wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(25_000, 25_000)]
    [InlineData(23_171, 23_170)]
    public void ATextureWhosePixelsNoBufferHoldsIsRefusedEvenUnderARaisedSideLimit(int width, int height)
    {
        // The header alone: were it decoded, its pixel data would be missing, which is another refusal.
        var png = Png.Zeros(1, 1)[..33];
        // The first 33 bytes are the 8-byte signature and the 25-byte IHDR chunk. Its data starts
        // at 16, after the chunk's length and type, with the width and then the height, both
        // big-endian.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        var error = Assert.Throws<InvalidDataException>(() => TextureImage.DecodePng(png, maxSide: 30_000));
        Assert.Contains("more than one buffer holds", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each entry breaks one thing at the start of the file. The chunk case keeps the length of 13
    /// and the header's data and changes only the type from IHDR to tEXt, so a check of the
    /// signature alone would let it through. The last height is int.MinValue when read as a signed
    /// number.
    /// </summary>
    public static TheoryData<string, byte[]> NotPng => new()
    {
        { "a bitmap the decoder would read", Bitmap(2, 2) },
        { "a signature and nothing else", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A] },
        { "another chunk first", [.. Png.Zeros(1, 1)[..8], 0, 0, 0, 13, (byte)'t', (byte)'E', (byte)'X', (byte)'t', .. Png.Zeros(1, 1)[16..]] },
        { "width zero", WithHeaderInt(16, 0) },
        { "height past 2^31", WithHeaderInt(20, unchecked((int)0x8000_0000)) },
    };

    [Theory]
    [MemberData(nameof(NotPng))]
    public void DataThatDoesNotBeginAsAPngIsRefusedBeforeTheDecoderSeesIt(string _, byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => TextureImage.DecodePng(data));
    }

    /// <summary>
    /// The texture is 8x8 and an edge may touch its border: 6 + 2 = 8 fits, 7 + 2 = 9 does not. The
    /// flag tells whether the atlas must load.
    /// </summary>
    public static TheoryData<SpriteRect, bool> Sprites => new()
    {
        { new(6, 0, 2, 8), true },
        { new(7, 0, 2, 8), false },
        { new(0, 6, 8, 2), true },
        { new(0, 7, 8, 2), false },
        // The far edge wraps round past int.MaxValue to a negative number.
        { new(int.MaxValue, 0, 2, 2), false },
        { new(0, int.MaxValue, 2, 2), false },
        { new(1, 1, int.MaxValue, 1), false },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void ASpriteOutsideItsTextureIsALoggedErrorAndNoAtlas(SpriteRect sprite, bool inside)
    {
        using var folder = new TempFolder();
        AssetBundleWriter.Write(folder.File("atlas"), [new AtlasSource("A", Png.Zeros(8, 8), new Dictionary<string, SpriteRect> { ["s"] = sprite })]);
        using var bundle = AssetBundle.LoadFromFile(folder.File("atlas"))!;
        // The bundle is already open here: a sprite out of bounds must not stop the bundle from
        // opening, only its atlas from loading.
        using var log = new MemoryLogSink(currentFlowOnly: true);

        var atlas = bundle.LoadAtlas("A");

        Assert.Equal(inside, atlas is not null);
        Assert.Equal(inside ? 0 : 1, log.Messages(LogLevel.Error).Count(m => m.Contains("reaches outside the 8x8 texture", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATextureEntryIsReadUpToTheEntryLimitAndRefusedOneBytePast()
    {
        using var folder = new TempFolder();
        const int limit = 4096;
        // The padding goes into an extra PNG chunk, so both files hold the same 4x4 image and
        // differ only in entry size, 4096 against 4097 bytes. The limit holds for the index entry
        // too, which must stay below it or the bundle would not open at all.
        var limits = new BundleLimits { MaxEntryBytes = limit };
        AssetBundleWriter.Write(folder.File("atlas"), [
            new AtlasSource("Fits", Png.Zeros(4, 4, padTo: limit), OnePixel),
            new AtlasSource("Past", Png.Zeros(4, 4, padTo: limit + 1), OnePixel),
        ]);
        using var bundle = AssetBundle.LoadFromFile(folder.File("atlas"), limits: limits)!;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.NotNull(bundle.LoadAtlas("Fits"));
        Assert.Null(bundle.LoadAtlas("Past"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'Past.png' inflates to 4097 bytes; an entry may have at most 4096", StringComparison.Ordinal));
    }

    [Fact]
    public void AnIndexPastTheEntryLimitIsALoggedErrorAndNoBundle()
    {
        using var folder = new TempFolder();
        var path = folder.File("atlas");
        AssetBundleWriter.Write(path, [new AtlasSource("A", Png.Zeros(4, 4), OnePixel)]);
        // Length is the inflated size. Reading it from the written archive keeps the test exact
        // when the writer's index format changes.
        var indexSize = new ZipArchive(File.OpenRead(path)).GetEntry("bundle.json")!.Length;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using (var fits = AssetBundle.LoadFromFile(path, limits: new BundleLimits { MaxEntryBytes = indexSize })) Assert.NotNull(fits);
        Assert.Null(AssetBundle.LoadFromFile(path, limits: new BundleLimits { MaxEntryBytes = indexSize - 1 }));

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("is not a readable asset bundle", StringComparison.Ordinal)
            && m.Contains($"'bundle.json' inflates to {indexSize} bytes", StringComparison.Ordinal));
    }

    public enum IndexBound { Bytes, Sprites }

    [Theory]
    [InlineData(IndexBound.Bytes, 0, true)]
    [InlineData(IndexBound.Bytes, -1, false)]
    [InlineData(IndexBound.Sprites, 0, true)]
    [InlineData(IndexBound.Sprites, -1, false)]
    public void TheIndexBoundsAreSettingsAndTheSpritesOfAllAtlasesCount(IndexBound bound, int belowTheIndex, bool opens)
    {
        using var folder = new TempFolder();
        var path = folder.File("atlas");
        // Two atlases with these three sprites make six. The names repeat in both, so the count
        // must run over atlases and not over distinct names: a maximum of 6 opens the bundle and 5
        // refuses it.
        var three = new Dictionary<string, SpriteRect> { ["a"] = new(0, 0, 1, 1), ["b"] = new(1, 0, 1, 1), ["c"] = new(0, 1, 1, 1) };
        AssetBundleWriter.Write(path, [new AtlasSource("A", Png.Zeros(2, 2), three), new AtlasSource("B", Png.Zeros(2, 2), three)]);
        var indexSize = new ZipArchive(File.OpenRead(path)).GetEntry("bundle.json")!.Length;
        // Only one bound is set in each case and the other keeps its default, so a refusal can
        // come only from the bound being tested.
        var limits = bound == IndexBound.Bytes
            ? new BundleLimits { MaxIndexBytes = indexSize + belowTheIndex }
            : new BundleLimits { MaxSprites = 6 + belowTheIndex };
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using var bundle = AssetBundle.LoadFromFile(path, limits: limits);

        Assert.Equal(opens, bundle is not null);
        if (opens) Assert.Empty(log.Messages(LogLevel.Error));
        else Assert.Contains(bound == IndexBound.Bytes
            ? $"Its index 'bundle.json' inflates to {indexSize} bytes; an index may have at most {indexSize - 1}"
            : "Its index lists more than 5 sprites", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        // A bound of zero is refused when the limits are built, before any bundle is opened.
        Assert.Throws<ArgumentOutOfRangeException>(() => bound == IndexBound.Bytes ? new BundleLimits { MaxIndexBytes = 0 } : new BundleLimits { MaxSprites = 0 });
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(+1)]
    public void AnEntryThatInflatesToAnotherSizeThanItGivesIsRefused(int lie)
    {
        using var folder = new TempFolder();
        var png = Png.Zeros(4, 4);
        var bytes = AssetBundleWriter.ToBytes([new AtlasSource("A", png, OnePixel)]);
        // Only the size stated in the directory changes, one byte less or more than the PNG really
        // has; the compressed data stays intact. The bundle must still open, and loading the atlas
        // must log exactly one error.
        GiveEntrySize(bytes, "A.png", png.Length + lie);
        File.WriteAllBytes(folder.File("atlas"), bytes);
        using var bundle = AssetBundle.LoadFromFile(folder.File("atlas"))!;
        using var log = new MemoryLogSink(currentFlowOnly: true);

        Assert.Null(bundle.LoadAtlas("A"));
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Atlas 'A' of the bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEnginesLimitsHoldForTheAtlasBundleItOpens()
    {
        using var world = new AtlasWorld();
        world.PackagedBundle(TestAtlases.Square("AtlasCommon", 12, TestAtlases.Md));
        // LoadAssetBundle is given no limits, so a refusal proves that it takes them from the
        // engine. The atlas texture is 20 pixels a side, one more than allowed here.
        world.Engine.BundleLimits = new BundleLimits { MaxTextureSide = 19 };
        using var log = new MemoryLogSink(currentFlowOnly: true);

        using var bundle = AtlasBundleLoader.LoadAssetBundle("")!;

        Assert.Null(bundle.LoadAtlas("AtlasCommon"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("The texture is 20x20 pixels; a side may have at most 19", StringComparison.Ordinal));
    }

    /// <summary>Rewrites the inflated size the archive's central directory gives for the entry.</summary>
    private static void GiveEntrySize(byte[] zip, string entryName, int size)
    {
        var name = Encoding.ASCII.GetBytes(entryName);
        // Scans byte by byte for the signature of a central directory record. Its fixed part is 46
        // bytes, with the inflated size at 24, the name's length at 28 and the name right after
        // it; the loop's end keeps those reads inside the array.
        for (var at = 0; at < zip.Length - 46; at++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) != 0x02014b50) continue;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            if (!zip.AsSpan(at + 46, nameLength).SequenceEqual(name)) continue;
            BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(at + 24), size);
            return;
        }
        // A misspelt entry name stops the test here instead of leaving the archive unchanged.
        throw new InvalidOperationException($"The archive has no entry '{entryName}'.");
    }

    /// <summary>
    /// The offset counts from the start of the file: 16 is the width and 20 the height.
    /// </summary>
    private static byte[] WithHeaderInt(int offset, int value)
    {
        var png = Png.Zeros(2, 2);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(offset), value);
        return png;
    }

    /// <summary>A 24-bit uncompressed bitmap of black pixels.</summary>
    private static byte[] Bitmap(int width, int height)
    {
        // Bitmap rows are padded to a multiple of four bytes: two pixels take 6 bytes and are
        // stored in 8.
        var rowBytes = (width * 3 + 3) / 4 * 4;
        var bitmap = new byte[54 + rowBytes * height];
        "BM"u8.CopyTo(bitmap);
        BinaryPrimitives.WriteInt32LittleEndian(bitmap.AsSpan(2), bitmap.Length);
        // Pixels start at 54, after a file header of 14 bytes and an info header of 40.
        BinaryPrimitives.WriteInt32LittleEndian(bitmap.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bitmap.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bitmap.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bitmap.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bitmap.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bitmap.AsSpan(28), 24);
        return bitmap;
    }
}
