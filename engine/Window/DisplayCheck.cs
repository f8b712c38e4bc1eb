using System.Runtime.InteropServices;

namespace Pellory.Engine.Window;

/// <summary>
/// Checks that an X display can be opened before the window library tries: without one it crashes
/// the process instead of failing. The checking connection stays open for the life of the process:
/// an X server that loses its last client resets and refuses connections meanwhile, which would make
/// the next window fail to open after the previous one closed.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr _held;
    private static string? _heldDisplay;

    public static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (_held != IntPtr.Zero && display == _heldDisplay) return;
        IntPtr handle;
        try
        {
            handle = string.IsNullOrEmpty(display) ? IntPtr.Zero : XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            throw Unavailable(display, "libX11 is not installed");
        }
        if (handle == IntPtr.Zero) throw Unavailable(display, string.IsNullOrEmpty(display) ? "DISPLAY is not set" : "it could not be opened");
        _held = handle;
        _heldDisplay = display;
    }

    private static DisplayUnavailableException Unavailable(string? display, string reason)
    {
        var what = $"no X display is available for the window (DISPLAY={display ?? "(unset)"}: {reason})";
        return new DisplayUnavailableException(what,
            char.ToUpperInvariant(what[0]) + what[1..] + ". Run without a window using GameEngine.CreateHeadless, or start the program under a virtual display: xvfb-run -a dotnet ...");
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
