using System.Text.Json;
using Pellory.Engine.Log;

namespace Pellory.Engine.Bundles;

/// <summary>Where the catalogue finds the asset of a key: the bundle file that holds the atlas of that name.</summary>
public sealed record CatalogueLocation(string Key, string BundlePath);

/// <summary>
/// Addressable assets: a JSON file that maps atlas keys to the bundle files holding them, paths
/// relative to the catalogue's folder: <c>{"atlases": {"AtlasLobby_Garden_hd": "lobby/garden.bundle"}}</c>.
/// The file is read on first use; without one the catalogue knows no key. Bundles opened through
/// it stay open until it is disposed, and are held to the limits <paramref name="limits"/> gives when
/// each opens (<see cref="BundleLimits.Default"/> without it). Main thread only.
/// </summary>
public sealed class AddressableCatalogue(Func<string> cataloguePath, Func<BundleLimits>? limits = null) : IDisposable
{
    private readonly Dictionary<string, AssetBundle?> _bundles = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _entries;

    /// <summary>The locations of the key: one, or none when the catalogue does not know it.</summary>
    public IReadOnlyList<CatalogueLocation> LocationsOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries().TryGetValue(key, out var path) ? [new CatalogueLocation(key, path)] : [];
    }

    /// <summary>The atlas at that location, or none (logged) when its bundle cannot be read or lacks it.</summary>
    public TextureAtlas? LoadAtlas(CatalogueLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (!_bundles.TryGetValue(location.BundlePath, out var bundle))
            _bundles[location.BundlePath] = bundle = AssetBundle.LoadFromFile(location.BundlePath, limits: limits?.Invoke());
        var atlas = bundle?.LoadAtlas(location.Key);
        if (bundle is not null && atlas is null)
            EngineLog.Error($"The catalogue places atlas '{location.Key}' in '{LogText.Excerpt(location.BundlePath)}', which does not hold it.");
        return atlas;
    }

    /// <summary>Forgets the file's contents and the opened bundles; the next query reads the file again.</summary>
    public void Dispose()
    {
        foreach (var bundle in _bundles.Values) bundle?.Dispose();
        _bundles.Clear();
        _entries = null;
    }

    private Dictionary<string, string> Entries()
    {
        if (_entries is not null) return _entries;
        var path = cataloguePath();
        _entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return _entries;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!document.RootElement.TryGetProperty("atlases", out var atlases) || atlases.ValueKind != JsonValueKind.Object)
                throw new JsonException("It has no \"atlases\" object.");
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            foreach (var entry in atlases.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String && ContainedPath.Resolve(folder, entry.Value.GetString()!) is { } bundlePath)
                    _entries[entry.Name] = bundlePath;
                else
                    EngineLog.Error($"The catalogue entry '{LogText.Excerpt(entry.Name)}' does not name a bundle file inside {folder}.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The addressable catalogue {path} could not be read: {LogText.Excerpt(e.Message)}");
            _entries.Clear();
        }
        return _entries;
    }
}
