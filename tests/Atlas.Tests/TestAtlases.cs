using System.Text.Json;
using Pellory.Engine.Bundles;
using Pellory.Engine.Ui;

namespace Bundle.Tests;

/// <summary>Atlases and bundle files made in code: a folder of PNG and JSON files packed by the bundle writer.</summary>
public static class TestAtlases
{
    public const string Sprite = "flower";
    public const int Margin = 4;

    public static readonly UiColor Frame = new(250, 200, 0);
    public static readonly UiColor Sd = new(200, 40, 40);
    public static readonly UiColor Md = new(40, 200, 40);
    public static readonly UiColor Hd = new(40, 40, 200);

    /// <summary>
    /// An atlas whose texture is a frame colour with one square sprite "flower" of the given size and
    /// colour, <see cref="Margin"/> pixels in from the top left.
    /// </summary>
    public static AtlasSource Square(string name, int size, UiColor color)
    {
        var side = size + 2 * Margin;
        var png = Png.Filled(side, side, Frame, (new UiRect(Margin, Margin, size, size), color));
        return new AtlasSource(name, png, new Dictionary<string, Pellory.Engine.Resources.SpriteRect>
        {
            [Sprite] = new(Margin, Margin, size, size),
        });
    }

    /// <summary>The three resolutions of a lobby atlas of the area: "_sd" 8 px, "_md" 12 px, "_hd" 16 px.</summary>
    public static AtlasSource[] Lobby(string area) =>
    [
        Square($"AtlasLobby_{area}_sd", 8, Sd),
        Square($"AtlasLobby_{area}_md", 12, Md),
        Square($"AtlasLobby_{area}_hd", 16, Hd),
    ];

    /// <summary>Writes the atlases as <c>name.png</c> and <c>name.json</c> into a folder and packs the folder into the bundle file.</summary>
    public static void WriteBundle(string bundlePath, params AtlasSource[] atlases)
    {
        using var folder = new TempFolder();
        foreach (var atlas in atlases)
        {
            File.WriteAllBytes(Path.Join(folder.Path, atlas.Name + ".png"), atlas.Png);
            var sprites = atlas.Sprites.ToDictionary(s => s.Key, s => new { x = s.Value.X, y = s.Value.Y, width = s.Value.Width, height = s.Value.Height });
            File.WriteAllText(Path.Join(folder.Path, atlas.Name + ".json"), JsonSerializer.Serialize(sprites));
        }
        AssetBundleWriter.WriteFromFolder(folder.Path, bundlePath);
    }
}

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateDirectory(System.IO.Path.Join(System.IO.Path.GetTempPath(), "pellory-atlas-" + Guid.NewGuid().ToString("N"))).FullName;

    public string File(string relative) => System.IO.Path.Join(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
