namespace Corvane.Version;

/// <summary>A configuration asset carrying the bundle version; the value comes from the asset.</summary>
public sealed class BundleVersionCodeConfig
{
    public string? BundleVersion;
}
