using Pellory.Engine;
using Pellory.Engine.Bundles;
using Pellory.Engine.Device;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;
using Pellory.Engine.Startup;

namespace Bundle;

/// <summary>
/// Answers the engine's atlas requests. Lobby atlases of map areas that are not loaded and in-game
/// atlases before the in-game content is ready are held back; everything else is loaded at once,
/// at the resolution the device can afford, from the addressable catalogue or the atlas bundle.
/// Main thread only.
/// </summary>
public static class AtlasBundleManager
{
    private const string LobbyPrefix = "AtlasLobby_";
    private const string LobbySuffix = "_hd";
    private const string InGameMark = "InGame";
    private const string InGameAtlas = "AtlasInGame";

    private static readonly HashSet<string> LoadedAreas = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action>> HeldByArea = new(StringComparer.Ordinal);
    private static AssetBundle? assetBundle;
    private static GameEngine? _registeredWith;

    /// <summary>True once the in-game content is ready; set by the caller.</summary>
    public static bool IsInGameInitialized { get; set; }

    /// <summary>Requests held back until the in-game content is ready; the caller runs them.</summary>
    public static List<Action> OnInGameInitialized { get; } = [];

    /// <summary>The map areas that are loaded.</summary>
    public static IReadOnlySet<string> LoadedMapArea => LoadedAreas;

    /// <summary>Requests held back per map area (an area whose requests were served keeps an empty list).</summary>
    public static IReadOnlyDictionary<string, List<Action>> OnMapAreaLoaded => HeldByArea;

    /// <summary>Forgets the map areas, answers the running engine's atlas requests and opens the atlas bundle.</summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void RuntimeInit()
    {
        LoadedAreas.Clear();
        HeldByArea.Clear();
        var engine = GameEngine.Current;
        if (_registeredWith is not null) _registeredWith.Atlases.AtlasRequested -= RequestAtlas;
        engine.Atlases.AtlasRequested += RequestAtlas;
        _registeredWith = engine;
        assetBundle?.Dispose();
        assetBundle = null;
        assetBundle = AtlasBundleLoader.LoadAssetBundle(GetSaveType());
    }

    /// <summary>The engine's atlas request: serves the atlas at once or holds the request back.</summary>
    public static void RequestAtlas(string tag, Action<SpriteAtlas?> callback)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(callback);
        if (tag.Contains(InGameMark, StringComparison.Ordinal) && tag != InGameAtlas && !IsInGameInitialized)
        {
            OnInGameInitialized.Add(() => callback(GetAtlas(tag)));
            return;
        }
        if (IsLobbyTag(tag))
        {
            var areaKey = tag.Replace(LobbyPrefix, "", StringComparison.Ordinal).Replace(LobbySuffix, "", StringComparison.Ordinal);
            if (!LoadedAreas.Contains(areaKey))
            {
                if (!HeldByArea.TryGetValue(areaKey, out var held)) HeldByArea[areaKey] = held = [];
                held.Add(() => callback(GetAtlas(tag)));
                return;
            }
        }
        callback(GetAtlas(tag));
    }

    /// <summary>
    /// Loads the atlas now: a lobby atlas asked for at its "_hd" name at the device's resolution,
    /// from the addressable catalogue when it knows the name, else from the atlas bundle. None when
    /// neither has it.
    /// </summary>
    public static SpriteAtlas? GetAtlas(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (IsLobbyTag(tag)) tag = tag.Replace(LobbySuffix, GetAtlasRes(), StringComparison.Ordinal);
        var catalogue = GameEngine.Current.Addressables;
        var locations = catalogue.LocationsOf(tag);
        return locations.Count == 0 ? assetBundle?.LoadAtlas(tag) : catalogue.LoadAtlas(locations[0]);
    }

    /// <summary>"_sd" without ASTC 4x4 support, else "_md" below 2 GB of memory and "_hd" from 2 GB.</summary>
    public static string GetAtlasRes()
    {
        try
        {
            var device = GameEngine.Current.Device;
            if (!device.SupportsTextureFormat(TextureFormat.Astc4x4)) return "_sd";
            return device.SystemMemoryMB / 1024.0 < 2.0 ? "_md" : "_hd";
        }
        catch (Exception e)
        {
            if (GameEngine.CurrentOrNull is { } engine) engine.CrashReporter.RecordException(e);
            else EngineLog.Exception(e);
            return "_sd";
        }
    }

    /// <summary>
    /// The text of the save-type file as it is, "" when it cannot be read. A path inside the
    /// application package (a URL) is fetched over HTTP, and the main thread waits for it.
    /// </summary>
    public static string GetSaveType()
    {
        try
        {
            var path = AtlasBundleDefine.AtlasTypePath;
            string text;
            if (path.Contains("://", StringComparison.Ordinal))
            {
                using var request = GameEngine.Current.Http.Get(path).Send();
                // The exchange ends on a worker thread, bounded by the HTTP client's timeout.
                while (!request.IsDone) Thread.Yield();
                text = request.IsSuccess ? request.Text : "";
            }
            else
            {
                text = File.ReadAllText(path);
            }
            EngineLog.Info("atlas save bundle type : " + LogText.Excerpt(text));
            return text;
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>The map area is loaded: its held-back requests are served, in the order they came.</summary>
    public static void SetMapAreaLoad(string areaKey)
    {
        ArgumentNullException.ThrowIfNull(areaKey);
        LoadedAreas.Add(areaKey);
        if (!HeldByArea.TryGetValue(areaKey, out var held)) return;
        // Emptied first, so a request that unloads the area while the others are served is not undone.
        HeldByArea[areaKey] = [];
        foreach (var request in held)
        {
            try { request(); }
            catch (Exception e) { EngineLog.Exception(e, $"An atlas request of map area '{areaKey}' failed: {e.Message}"); }
        }
    }

    /// <summary>The map area is unloaded: its held-back requests are dropped and never answered.</summary>
    public static void SetMapAreaUnload(string areaKey)
    {
        ArgumentNullException.ThrowIfNull(areaKey);
        LoadedAreas.Remove(areaKey);
        HeldByArea.Remove(areaKey);
    }

    private static bool IsLobbyTag(string tag) =>
        tag.StartsWith(LobbyPrefix, StringComparison.Ordinal) && tag.EndsWith(LobbySuffix, StringComparison.Ordinal);
}
