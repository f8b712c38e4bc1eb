using System.IO.Compression;
using System.Text.Json;
using Pellory.Engine.Resources;
using Pellory.Engine.Settings;

namespace Pellory.Engine.Bundles;

/// <summary>One atlas to pack: its name, its PNG texture and its sprites' rectangles.</summary>
public sealed record AtlasSource(string Name, byte[] Png, IReadOnlyDictionary<string, SpriteRect> Sprites);

/// <summary>Packs atlases into an asset bundle file that <see cref="AssetBundle"/> reads.</summary>
public static class AssetBundleWriter
{
    /// <summary>Writes the bundle as a whole: a reader never sees half a file.</summary>
    public static void Write(string bundlePath, IEnumerable<AtlasSource> atlases)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(bundlePath))!);
        AtomicFile.Write(bundlePath, ToBytes(atlases));
    }

    /// <summary>The bytes of a bundle of these atlases.</summary>
    public static byte[] ToBytes(IEnumerable<AtlasSource> atlases)
    {
        ArgumentNullException.ThrowIfNull(atlases);
        var index = new BundleIndex(BundleIndex.CurrentFormat, new Dictionary<string, BundleIndex.Atlas>(StringComparer.Ordinal));
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var atlas in atlases)
            {
                var textureEntry = atlas.Name + ".png";
                if (!index.Atlases.TryAdd(atlas.Name, new BundleIndex.Atlas(textureEntry, new(atlas.Sprites, StringComparer.Ordinal))))
                    throw new ArgumentException($"The atlas '{atlas.Name}' is given twice.", nameof(atlases));
                // PNG data is compressed already.
                using var texture = archive.CreateEntry(textureEntry, CompressionLevel.NoCompression).Open();
                texture.Write(atlas.Png);
            }
            using var indexStream = archive.CreateEntry(BundleIndex.EntryName, CompressionLevel.Optimal).Open();
            JsonSerializer.Serialize(indexStream, index, BundleIndex.Json);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Packs every <c>name.png</c> of the folder as the atlas "name", with its sprites from
    /// <c>name.json</c> beside it (sprite name to <c>{"x", "y", "width", "height"}</c>).
    /// Throws <see cref="InvalidDataException"/> when a texture has no readable sprite list.
    /// </summary>
    public static void WriteFromFolder(string folder, string bundlePath)
    {
        var atlases = new List<AtlasSource>();
        foreach (var png in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(png);
            var spritesPath = System.IO.Path.ChangeExtension(png, ".json");
            if (!File.Exists(spritesPath)) throw new InvalidDataException($"The atlas '{name}' has no sprite list ({spritesPath}).");
            Dictionary<string, SpriteRect>? sprites;
            try
            {
                sprites = JsonSerializer.Deserialize<Dictionary<string, SpriteRect>>(File.ReadAllBytes(spritesPath), BundleIndex.Json);
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"The sprite list of atlas '{name}' ({spritesPath}) is not valid JSON: {e.Message}", e);
            }
            atlases.Add(new AtlasSource(name, File.ReadAllBytes(png), sprites ?? []));
        }
        Write(bundlePath, atlases);
    }
}
