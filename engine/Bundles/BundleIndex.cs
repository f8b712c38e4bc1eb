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
}
