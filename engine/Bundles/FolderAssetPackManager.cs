namespace Pellory.Engine.Bundles;

/// <summary>
/// Asset packs installed as folders, for a desktop: the asset <c>path</c> of the pack <c>name</c>
/// is the file <c>folder/name/path</c>, the whole file.
/// </summary>
public sealed class FolderAssetPackManager(string folder) : IAssetPackManager
{
    public string Folder { get; } = folder;

    public AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPackName);
        ArgumentNullException.ThrowIfNull(assetPath);
        if (assetPackName.Length == 0 || assetPackName.Contains('/') || assetPackName.Contains('\\')) return null;
        var path = ContainedPath.Resolve(Path.Join(Folder, assetPackName), assetPath);
        if (path is null) return null;
        var file = new FileInfo(path);
        return file.Exists ? new AssetPackLocation(file.FullName, 0, (ulong)file.Length) : null;
    }
}
