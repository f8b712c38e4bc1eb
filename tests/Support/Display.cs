namespace Pellory.Tests.Support;

/// <summary>Whether this process can open a window: on Linux that takes an X or Wayland display.</summary>
public static class Display
{
    public const string MissingReason = "no display: run the window tests under Xvfb (bash scripts/test, or xvfb-run -a dotnet test)";

    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
