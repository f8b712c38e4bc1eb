using Pellory.Engine.Resources;

namespace Pellory.Engine.Bundles;

/// <summary>A sprite atlas with its decoded texture, ready for the window to draw its sprites.</summary>
public sealed class TextureAtlas(string name, TextureImage texture, IReadOnlyDictionary<string, SpriteRect> sprites)
    : SpriteAtlas(name, sprites)
{
    public TextureImage Texture { get; } = texture;
}
