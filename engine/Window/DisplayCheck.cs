namespace Pellory.Engine.Window;

/// <summary>
/// Checks that an X display can be opened before the window library tries: without one it crashes
/// the process instead of failing. The checking connection stays open for the life of the process:
/// an X server that loses its last client resets and refuses connections meanwhile, which would make
/// the next window fail to open after the previous one closed.
/// </summary>
internal static class DisplayCheck
{
    private static IntPtr _held;
    private static string? _heldDisplay;

    public static void RequireDisplay()
    {
        if (Problem() is { } problem)
            throw new InvalidOperationException(
                char.ToUpperInvariant(problem[0]) + problem[1..] + ". Run without a window using GameEngine.CreateHeadless, or start the program under a virtual display: xvfb-run -a dotnet ...");
    }

    /// <summary>Why no window can be opened, in a few words and without advice; none when the display opens.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (_held != IntPtr.Zero && display == _heldDisplay) return null;
        IntPtr handle;
        try
        {
            handle = string.IsNullOrEmpty(display) ? IntPtr.Zero : Xlib.XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return Unavailable(display, "libX11 is not installed");
        }
        if (handle == IntPtr.Zero) return Unavailable(display, string.IsNullOrEmpty(display) ? "DISPLAY is not set" : "it could not be opened");
        _held = handle;
        _heldDisplay = display;
        return null;
    }

    private static string Unavailable(string? display, string reason) =>
        $"no X display is available for the window (DISPLAY={display ?? "(unset)"}: {reason})";
}
