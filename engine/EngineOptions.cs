namespace Pellory.Engine;

/// <summary>Where an engine keeps its files and where its time comes from.</summary>
public sealed record EngineOptions
{
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The user's data folder: settings, device identifier and crash reports live here.</summary>
    public string DataFolder { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pellory");

    /// <summary>The settings file; <c>settings.json</c> in <see cref="DataFolder"/> when not set.</summary>
    public string? SettingsPath { get; init; }

    public string ResourcesFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public string StreamingAssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The folder of installed asset packs (see <see cref="Bundles.FolderAssetPackManager"/>); none when the store delivers no packs.</summary>
    public string? AssetPacksFolder { get; init; }

    /// <summary>How large an asset bundle's textures and entries may be; see <see cref="GameEngine.BundleLimits"/>.</summary>
    public Bundles.BundleLimits BundleLimits { get; init; } = Bundles.BundleLimits.Default;

    /// <summary>The application's command-line arguments.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
}
