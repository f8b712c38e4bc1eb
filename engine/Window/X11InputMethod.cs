namespace Pellory.Engine.Window;

/// <summary>
/// Whether the window library may be handing its keys to an input method server (XIM): the
/// server then takes key presses, and passes back the ones it does not compose, later and on its
/// own schedule, so the window's characters no longer follow its raw key presses one for one. The
/// library asks for the server that <c>XMODIFIERS</c> names ("@im=ibus"), and without a name for
/// one of those registered on the root window; "@im=none" and "@im=local" keep the library's own
/// handling, which composes in step with the keys.
/// </summary>
internal sealed class X11InputMethod
{
    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly string? _named;

    public X11InputMethod(IntPtr display, nuint root, string? modifiers)
    {
        _display = display;
        _root = root;
        _named = NamedServer(modifiers);
        ServersProperty = Xlib.XInternAtom(display, "XIM_SERVERS", onlyIfExists: 0);
        Update();
    }

    /// <summary>The root window's property that lists the running servers; its changes are to be handed to <see cref="Update"/>.</summary>
    public nuint ServersProperty { get; }

    public bool MayBeInUse { get; private set; }

    /// <summary>Reads the list of running servers again.</summary>
    public void Update() => MayBeInUse = MayTakeKeys(_named, () => AnyServerRunning());

    /// <summary>Whether the library may use a server, given the input method that the modifiers name.</summary>
    internal static bool MayTakeKeys(string? named, Func<bool> anyServerRunning) => named switch
    {
        "none" or "local" => false,
        null or "" => anyServerRunning(),
        _ => true,
    };

    /// <summary>The input method that the modifiers name after "@im=", up to the next modifier; none without one.</summary>
    internal static string? NamedServer(string? modifiers)
    {
        if (string.IsNullOrEmpty(modifiers)) return null;
        var start = modifiers.IndexOf("@im=", StringComparison.Ordinal);
        if (start < 0) return null;
        var name = modifiers.AsSpan(start + "@im=".Length);
        var end = name.IndexOf('@');
        return (end < 0 ? name : name[..end]).Trim().ToString();
    }

    private bool AnyServerRunning()
    {
        if (ServersProperty == 0) return false;
        if (Xlib.XGetWindowProperty(_display, _root, ServersProperty, 0, 1, 0, 0, out var type, out _, out var count, out var after, out var data) != 0) return false;
        if (data != IntPtr.Zero) Xlib.XFree(data);
        return type != 0 && (count > 0 || after > 0);
    }
}
