namespace Pellory.Engine.Bundles;

/// <summary>Where an asset of an asset pack lies: a file, and the asset's first byte and length in it.</summary>
public sealed record AssetPackLocation(string Path, ulong Offset, ulong Size);
