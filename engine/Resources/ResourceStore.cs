using System.Text;
using System.Text.Json;
using Pellory.Engine.Log;

namespace Pellory.Engine.Resources;

/// <summary>
/// Configuration assets and text assets by name, read from the resources folder:
/// <c>&lt;folder&gt;/&lt;name&gt;.json</c> and <c>&lt;folder&gt;/&lt;name&gt;.txt</c>. A name may hold
/// sub-folders ("Words/ko") but never reaches outside the folder.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>
    /// How configuration assets are read: public fields and properties by their declared names
    /// (members marked <c>[JsonInclude]</c>, private ones too), comments and trailing commas allowed.
    /// </summary>
    public static readonly JsonSerializerOptions AssetJson = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public ResourceStore(string folder, string streamingAssetsFolder)
    {
        Folder = folder;
        StreamingAssetsFolder = streamingAssetsFolder;
    }

    /// <summary>The folder of configuration and text assets; settable, e.g. by a test.</summary>
    public string Folder { get; set; }

    /// <summary>The folder of files shipped with the application as they are (bundles, marker files).</summary>
    public string StreamingAssetsFolder { get; set; }

    /// <summary>
    /// The configuration asset of that name, or none when there is no such file. A file that cannot
    /// be read as a <typeparamref name="T"/> is logged as an error and also gives none.
    /// </summary>
    public T? Load<T>(string name) where T : class
    {
        var path = PathOf(name, ".json");
        if (path is null || !File.Exists(path)) return null;
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, AssetJson);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"Configuration asset '{name}' ({path}) could not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The UTF-8 text asset of that name, or none when there is no such file.</summary>
    public string? LoadText(string name)
    {
        var path = PathOf(name, ".txt");
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Text asset '{name}' ({path}) could not be read: {e.Message}");
            return null;
        }
    }

    private string? PathOf(string name, string extension)
    {
        ArgumentNullException.ThrowIfNull(name);
        var root = Path.GetFullPath(Folder);
        var path = Path.GetFullPath(Path.Combine(root, name + extension));
        if (name.Length == 0 || Path.IsPathRooted(name) || !path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            EngineLog.Error($"Asset name '{name}' does not name a file inside the resources folder.");
            return null;
        }
        return path;
    }
}
