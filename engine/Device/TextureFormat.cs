namespace Pellory.Engine.Device;

/// <summary>Compressed texture formats whose support decides which variant of an asset to load.</summary>
public enum TextureFormat
{
    Astc4x4,
    Etc2Rgba8,
    Dxt5,
}
