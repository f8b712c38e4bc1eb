using System.Reflection;

namespace Kx.Constant;

/// <summary>
/// The application identifier (the store's package name) and version text, as the build
/// configuration stamps them into this assembly's metadata.
/// </summary>
internal static class ApplicationIdentity
{
    public static readonly string Identifier = Read("ApplicationId");

    public static readonly string Version = Read("ApplicationVersion");

    private static string Read(string key)
    {
        var value = typeof(ApplicationIdentity).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value;
        if (string.IsNullOrEmpty(value))
            throw new InvalidOperationException(
                $"The build set no \"{key}\" metadata on {typeof(ApplicationIdentity).Assembly.GetName().Name}; " +
                "set PelloryApplicationId and PelloryApplicationVersion in Directory.Build.props.");
        return value;
    }
}
