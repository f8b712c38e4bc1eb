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
    private readonly Dictionary<string, TextureAtlas> _decoded = new(StringComparer.Ordinal);
    private bool _disposed;

    private AssetBundle(string path, ZipArchive archive, BundleIndex index)
    {
        Path = path;
        _archive = archive;
        _index = index;
    }

    /// <summary>The file the bundle was opened from.</summary>
    public string Path { get; }

    public IEnumerable<string> AtlasNames => _index.Atlases.Keys;

    /// <summary>
    /// Opens the bundle stored in the file from <paramref name="offset"/> to its end. A missing file,
    /// a file that is not a bundle and a truncated one are logged as errors and give none.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, ulong offset = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        Stream? stream = null;
        try
        {
            if (offset > long.MaxValue) throw new InvalidDataException($"Offset {offset} lies outside the file.");
            stream = new FileWindowStream(path, (long)offset);
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            try
            {
                return new AssetBundle(path, archive, ReadIndex(archive));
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
            EngineLog.Error($"'{path}' (from byte {offset}) is not a readable asset bundle: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The atlas of that name with its texture decoded, or none when the bundle has no such atlas.
    /// A texture that cannot be decoded is logged as an error and gives none.
    /// </summary>
    public TextureAtlas? LoadAtlas(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_decoded.TryGetValue(name, out var cached)) return cached;
        if (!_index.Atlases.TryGetValue(name, out var entry)) return null;
        try
        {
            var texture = TextureImage.DecodePng(ReadEntry(entry.Texture));
            foreach (var (sprite, rect) in entry.Sprites)
                if (rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
                    throw new InvalidDataException($"Sprite '{sprite}' reaches outside the {texture.Width}x{texture.Height} texture.");
            var atlas = new TextureAtlas(name, texture, entry.Sprites);
            _decoded[name] = atlas;
            return atlas;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            EngineLog.Error($"Atlas '{name}' of the bundle '{Path}' could not be decoded: {e.Message}");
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

    private static BundleIndex ReadIndex(ZipArchive archive)
    {
        var entry = archive.GetEntry(BundleIndex.EntryName) ?? throw new InvalidDataException($"It has no {BundleIndex.EntryName} index.");
        BundleIndex? index;
        using (var stream = entry.Open())
            index = JsonSerializer.Deserialize<BundleIndex>(stream, BundleIndex.Json);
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

    private byte[] ReadEntry(string entryName)
    {
        var entry = _archive.GetEntry(entryName) ?? throw new InvalidDataException($"The entry '{entryName}' is missing.");
        using var stream = entry.Open();
        using var buffer = new MemoryStream(entry.Length is > 0 and < int.MaxValue ? (int)entry.Length : 0);
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
