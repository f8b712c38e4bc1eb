namespace Pellory.Engine.Android;

/// <summary>
/// The bridge where there is no Java runtime: there is no activity, and every class lookup throws
/// <see cref="PlatformNotSupportedException"/>, so a caller takes its failure path (an empty
/// reading, or the error handed to its callback).
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public static DesktopAndroidBridge Instance { get; } = new();

    private DesktopAndroidBridge() { }

    public bool IsAvailable => false;

    public IJavaObject? GetCurrentActivity() => null;

    public IJavaClass FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        throw new PlatformNotSupportedException($"The Java class \"{className}\" cannot be reached: this platform has no Android Java runtime.");
    }
}
