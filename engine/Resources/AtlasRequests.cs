using Pellory.Engine.Log;

namespace Pellory.Engine.Resources;

/// <summary>
/// Late binding of sprite atlases: when a sprite needs an atlas that is not loaded, the engine
/// raises <see cref="AtlasRequested"/> with the atlas tag and a callback that takes the atlas.
/// The atlas manager subscribes and calls the callback, at once or later. Main thread only.
/// </summary>
public sealed class AtlasRequests
{
    private readonly Dictionary<string, SpriteAtlas> _loaded = new(StringComparer.Ordinal);

    public event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>Atlases that answered requests, by tag.</summary>
    public IReadOnlyDictionary<string, SpriteAtlas> Loaded => _loaded;

    /// <summary>
    /// Asks the subscribers for the atlas of that tag. <paramref name="onLoaded"/> gets the atlas
    /// (or none) when a subscriber answers. Returns false, with a warning, when nobody listens.
    /// </summary>
    public bool Request(string tag, Action<SpriteAtlas?>? onLoaded = null)
    {
        var handlers = AtlasRequested;
        if (handlers is null)
        {
            EngineLog.Warning($"Sprite atlas '{tag}' was requested but no atlas loader is registered.");
            return false;
        }
        handlers(tag, atlas =>
        {
            if (atlas is not null) _loaded[tag] = atlas;
            onLoaded?.Invoke(atlas);
        });
        return true;
    }
}
