using Pellory.Engine;
using Pellory.Engine.Bundles;
using Pellory.Engine.Device;

namespace Bundle.Tests;

/// <summary>
/// The atlas manager and its loader share process-wide state, as does the window; their tests run
/// one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AtlasManagerCollection
{
    public const string Name = "Atlas manager";
}

/// <summary>
/// A headless engine for one test with the files the atlas manager looks for: the packaged bundle,
/// the save-type file and asset packs in a folder. Clears the manager's in-game state.
/// </summary>
public sealed class AtlasWorld : IDisposable
{
    public AtlasWorld(bool astc = true, int memoryMB = 4096)
    {
        Engine = GameEngine.CreateHeadless(folder: Folder.Path);
        Engine.Device.SetTextureFormatSupport(TextureFormat.Astc4x4, astc);
        Engine.Device.SystemMemoryMB = memoryMB;
        AtlasBundleManager.IsInGameInitialized = false;
        AtlasBundleManager.OnInGameInitialized.Clear();
    }

    public TempFolder Folder { get; } = new();

    public GameEngine Engine { get; }

    public string PacksFolder => Folder.File("packs");

    public void PackagedBundle(params AtlasSource[] atlases) => TestAtlases.WriteBundle(AtlasBundleDefine.AtlasStreamingAssetsPath, atlases);

    /// <summary>Installs the "atlas" pack's bundle in the given variant folder, and the folder of packs.</summary>
    public string PackBundle(string variantFolder, params AtlasSource[] atlases)
    {
        var path = Path.Join(PacksFolder, "atlas", variantFolder, "atlas");
        TestAtlases.WriteBundle(path, atlases);
        Engine.AssetPacks ??= new FolderAssetPackManager(PacksFolder);
        return path;
    }

    public void SaveType(string text) => File.WriteAllText(AtlasBundleDefine.AtlasTypePath, text);

    public void Dispose()
    {
        Engine.Dispose();
        Folder.Dispose();
    }
}
