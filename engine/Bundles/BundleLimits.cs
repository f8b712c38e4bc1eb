namespace Pellory.Engine.Bundles;

/// <summary>
/// How large the parts of an asset bundle may be. A part past a limit is refused before it is
/// inflated or decoded, so a small hostile file cannot take the main thread's time and the
/// device's memory.
/// </summary>
public sealed record BundleLimits
{
    /// <summary>The largest texture side a device can draw.</summary>
    public const int DefaultMaxTextureSide = 8192;

    /// <summary>
    /// The pixels of a square texture of the largest side, with room for a PNG's framing: a PNG is
    /// its filtered rows deflated, and even stored uncompressed it is only slightly larger than them.
    /// </summary>
    public const long DefaultMaxEntryBytes = 4L * DefaultMaxTextureSide * DefaultMaxTextureSide + (1 << 20);

    /// <summary>An index far larger than that of any real bundle, which lists a few hundred sprites in some kilobytes.</summary>
    public const long DefaultMaxIndexBytes = 4L * 1024 * 1024;

    /// <summary>Sprites far more than any real bundle lists.</summary>
    public const int DefaultMaxSprites = 100_000;

    public static BundleLimits Default { get; } = new();

    /// <summary>A texture wider or taller than this many pixels is refused before it is decoded.</summary>
    public int MaxTextureSide
    {
        get;
        init => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxTextureSide), value, "A texture side limit must be positive.");
    } = DefaultMaxTextureSide;

    /// <summary>An archive entry (a texture, the index) that inflates to more than this many bytes is refused unread.</summary>
    public long MaxEntryBytes
    {
        get;
        init => field = RequireArraySize(value);
    } = DefaultMaxEntryBytes;

    /// <summary>
    /// An index (<c>bundle.json</c>) that inflates to more than this many bytes is refused unread, so
    /// the bundle is not opened: the index is read whole and parsed on the main thread when the bundle opens.
    /// </summary>
    public long MaxIndexBytes
    {
        get;
        init => field = RequireArraySize(value);
    } = DefaultMaxIndexBytes;

    /// <summary>An index that lists more sprites than this, over all its atlases, is refused before any of them is read in.</summary>
    public int MaxSprites
    {
        get;
        init => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxSprites), value, "A sprite count limit must be positive.");
    } = DefaultMaxSprites;

    // An entry is read whole into one array.
    private static long RequireArraySize(long value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        value > 0 && value <= Array.MaxLength ? value : throw new ArgumentOutOfRangeException(name, value, "A size limit must be positive and fit one array.");
}
