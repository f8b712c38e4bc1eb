namespace Pellory.Engine.Resources;

/// <summary>
/// A loaded sprite atlas: its name and the sprites it packs, each a rectangle of the atlas texture
/// in pixels. Loaders that know more about their atlases derive from it.
/// </summary>
public class SpriteAtlas(string name, IReadOnlyDictionary<string, SpriteRect>? sprites = null)
{
    public string Name { get; } = name;

    public IReadOnlyDictionary<string, SpriteRect> Sprites { get; } = sprites ?? new Dictionary<string, SpriteRect>();
}

/// <summary>A sprite's place in its atlas texture, in pixels from the top left.</summary>
public readonly record struct SpriteRect(int X, int Y, int Width, int Height);
