using System.IO.Compression;
using System.Text.Json;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;

namespace Pellory.Engine.Bundles;

/// <summary>
/// A file of sprite atlases: a zip archive with an index (<c>bundle.json</c>) and one PNG texture
/// per atlas. Opening reads the index only; an atlas's texture is decoded the first time the atlas
/// is asked for and kept until the bundle is disposed. The file stays open while the bundle lives.
/// Main thread only.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly BundleIndex _index;
    private readonly BundleLimits _limits;
    private readonly Dictionary<string, TextureAtlas> _decoded = new(StringComparer.Ordinal);
    private bool _disposed;

    private AssetBundle(string path, ZipArchive archive, BundleIndex index, BundleLimits limits)
    {
        Path = path;
        _archive = archive;
        _index = index;
        _limits = limits;
    }

    /// <summary>The file the bundle was opened from.</summary>
    public string Path { get; }

    public IEnumerable<string> AtlasNames => _index.Atlases.Keys;

    /// <summary>
    /// Opens the bundle stored in the file from <paramref name="offset"/> to its end. A missing file,
    /// a file that is not a bundle, a truncated one and one whose index is past the
    /// <paramref name="limits"/> (<see cref="BundleLimits.Default"/> when not given) are logged as
    /// errors and give none.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, ulong offset = 0, BundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        limits ??= BundleLimits.Default;
        Stream? stream = null;
        try
        {
            if (offset > long.MaxValue) throw new InvalidDataException($"Offset {offset} lies outside the file.");
            stream = new FileWindowStream(path, (long)offset);
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            try
            {
                return new AssetBundle(path, archive, ReadIndex(archive, limits), limits);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            stream?.Dispose();
            EngineLog.Error($"'{path}' (from byte {offset}) is not a readable asset bundle: {LogText.Excerpt(e.Message)}");
            return null;
        }
    }

    /// <summary>
    /// The atlas of that name with its texture decoded, or none when the bundle has no such atlas.
    /// A texture that cannot be decoded, one past the bundle's limits and a sprite outside its texture
    /// are logged as errors and give none.
    /// </summary>
    public TextureAtlas? LoadAtlas(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_decoded.TryGetValue(name, out var cached)) return cached;
        if (!_index.Atlases.TryGetValue(name, out var entry)) return null;
        try
        {
            var texture = TextureImage.DecodePng(ReadEntry(_archive, entry.Texture, _limits), _limits.MaxTextureSide);
            // In longs: a corner at int.MaxValue plus a width must not wrap round to a small number.
            foreach (var (sprite, rect) in entry.Sprites)
                if ((long)rect.X + rect.Width > texture.Width || (long)rect.Y + rect.Height > texture.Height)
                    throw new InvalidDataException($"Sprite '{sprite}' reaches outside the {texture.Width}x{texture.Height} texture.");
            var atlas = new TextureAtlas(name, texture, entry.Sprites);
            _decoded[name] = atlas;
            return atlas;
        }
        // Beside bad data: the decoder's own refusals of arguments and sizes, and memory running out
        // for a texture within the limits on a small device. None of them may reach the game layer.
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            EngineLog.Error($"Atlas '{name}' of the bundle '{Path}' could not be decoded: {LogText.Excerpt(e.Message)}");
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _archive.Dispose();
        _decoded.Clear();
    }

    private static BundleIndex ReadIndex(ZipArchive archive, BundleLimits limits)
    {
        if (archive.GetEntry(BundleIndex.EntryName) is not { } entry) throw new InvalidDataException($"It has no {BundleIndex.EntryName} index.");
        if (entry.Length > limits.MaxIndexBytes)
            throw new InvalidDataException($"Its index '{BundleIndex.EntryName}' inflates to {entry.Length} bytes; an index may have at most {limits.MaxIndexBytes}.");
        var json = ReadEntry(archive, BundleIndex.EntryName, limits);
        if (BundleIndex.ListsMoreSpritesThan(json, limits.MaxSprites))
            throw new InvalidDataException($"Its index lists more than {limits.MaxSprites} sprites.");
        var index = JsonSerializer.Deserialize<BundleIndex>(json, BundleIndex.Json);
        if (index?.Atlases is null || index.Format != BundleIndex.CurrentFormat)
            throw new InvalidDataException($"Its index is not of format {BundleIndex.CurrentFormat}.");
        foreach (var (name, atlas) in index.Atlases)
        {
            if (atlas?.Texture is null || archive.GetEntry(atlas.Texture) is null)
                throw new InvalidDataException($"The texture of atlas '{name}' is missing.");
            if (atlas.Sprites is null) throw new InvalidDataException($"Atlas '{name}' lists no sprites.");
            foreach (var (sprite, rect) in atlas.Sprites)
                if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0)
                    throw new InvalidDataException($"Sprite '{sprite}' of atlas '{name}' has no area.");
        }
        return index;
    }

    /// <summary>
    /// The entry's bytes, inflated straight into one array of the size the archive gives for it.
    /// An entry that gives more than the limit is refused unread, and one that inflates to another
    /// size than it gives is refused too, so a lying entry cannot grow past the limit.
    /// </summary>
    private static byte[] ReadEntry(ZipArchive archive, string entryName, BundleLimits limits)
    {
        var entry = archive.GetEntry(entryName) ?? throw new InvalidDataException($"The entry '{entryName}' is missing.");
        if (entry.Length > limits.MaxEntryBytes)
            throw new InvalidDataException($"The entry '{entryName}' inflates to {entry.Length} bytes; an entry may have at most {limits.MaxEntryBytes}.");
        var contents = new byte[entry.Length];
        using var stream = entry.Open();
        try
        {
            stream.ReadExactly(contents);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"The entry '{entryName}' holds fewer than the {entry.Length} bytes it gives.");
        }
        if (stream.ReadByte() >= 0)
            throw new InvalidDataException($"The entry '{entryName}' holds more than the {entry.Length} bytes it gives.");
        return contents;
    }
}
