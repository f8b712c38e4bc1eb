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
        init => field = value > 0 && value <= Array.MaxLength
            ? value
            : throw new ArgumentOutOfRangeException(nameof(MaxEntryBytes), value, "An entry size limit must be positive and fit one array.");
    } = DefaultMaxEntryBytes;
}
