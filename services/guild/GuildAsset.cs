using System.Text.Json.Serialization;
using Pellory.Engine;

namespace Vantor.Guild;

/// <summary>
/// The guild service configuration, the configuration asset "VantorGuild": the two base URLs and the
/// switch between them. The URLs are read trimmed, so stray white space in the file does no harm.
/// </summary>
public sealed class GuildAsset
{
    public const string FILE_NAME = "VantorGuild";

    [JsonInclude] private bool _isDev;
    [JsonInclude] private string? _urlDev = null;
    [JsonInclude] private string? _urlProduction = null;

    /// <summary>True selects the development URL.</summary>
    [JsonIgnore]
    public bool IsDev
    {
        get => _isDev;
        set => _isDev = value;
    }

    [JsonIgnore]
    public string UrlDev => _urlDev?.Trim() ?? string.Empty;

    [JsonIgnore]
    public string UrlProduction => _urlProduction?.Trim() ?? string.Empty;

    /// <summary>The base URL that <see cref="IsDev"/> selects.</summary>
    [JsonIgnore]
    public string Url => _isDev ? UrlDev : UrlProduction;

    /// <summary>The configuration of the running engine, or none when it has no "VantorGuild".</summary>
    public static GuildAsset? Load() => GameEngine.CurrentOrNull?.Resources.Load<GuildAsset>(FILE_NAME);
}
