using System.Text.Json;
using Pellory.Engine.Resources;

namespace Pellory.Engine.Bundles;

/// <summary>
/// The index of an asset bundle, the archive entry <see cref="EntryName"/>: per atlas the archive
/// entry of its PNG texture and its sprites' rectangles in pixels.
/// </summary>
internal sealed record BundleIndex(int Format, Dictionary<string, BundleIndex.Atlas> Atlases)
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    internal sealed record Atlas(string Texture, Dictionary<string, SpriteRect> Sprites);

    /// <summary>
    /// Whether the index text lists more than <paramref name="limit"/> sprites over all its atlases: it
    /// counts the members of each atlas's "sprites" object in one pass over the text, building nothing,
    /// and stops at the first past the limit. Throws <see cref="JsonException"/> for text that is not JSON.
    /// </summary>
    public static bool ListsMoreSpritesThan(ReadOnlySpan<byte> json, int limit)
    {
        var reader = new Utf8JsonReader(json);
        // A sprite is a member at depth 4: the index, "atlases", an atlas, "sprites", the sprite.
        bool inAtlases = false, inSprites = false;
        var sprites = 0;
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            switch (reader.CurrentDepth)
            {
                case 1: inAtlases = reader.ValueTextEquals("atlases"u8); break;
                case 3: inSprites = reader.ValueTextEquals("sprites"u8); break;
                case 4 when inAtlases && inSprites && ++sprites > limit: return true;
            }
        }
        return false;
    }
}
