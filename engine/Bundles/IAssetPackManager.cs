namespace Pellory.Engine.Bundles;

/// <summary>The store's delivery of asset packs: finds an asset of an installed pack.</summary>
public interface IAssetPackManager
{
    /// <summary>The location of the asset, or none when the pack or the asset is not there.</summary>
    AssetPackLocation? GetAssetLocation(string assetPackName, string assetPath);
}
