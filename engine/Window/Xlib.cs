using System.Runtime.InteropServices;

namespace Pellory.Engine.Window;

/// <summary>
/// The few calls of the X client library and its input extension that the window makes on
/// connections of its own, beside the window library's. Main thread only.
/// </summary>
internal static unsafe partial class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    // Core event types.
    public const int PropertyNotify = 28;
    public const int MappingNotify = 34;
    public const int GenericEvent = 35;

    public const nint PropertyChangeMask = 1 << 22;

    // Modifier bits of a key or pointer state.
    public const uint ShiftMask = 1 << 0;
    public const uint LockMask = 1 << 1;
    public const uint ControlMask = 1 << 2;
    public const uint Mod1Mask = 1 << 3;

    /// <summary>The keyboard the core protocol uses, as the keyboard extension names it.</summary>
    public const uint UseCoreKeyboard = 0x0100;

    /// <summary>An event is a union as large as 24 longs.</summary>
    public const int EventSize = 24 * 8;

    /// <summary>The fields that every generic event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
    }

    /// <summary>A generic event whose data the library fetches on request.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct EventCookie
    {
        public GenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The head of a raw input event, up to the button or key number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct RawEvent
    {
        public GenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    /// <summary>A window property that changed.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PropertyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Atom;
    }

    /// <summary>Which input events of which device a window selects.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct InputEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The keys that set each of the eight modifiers, as many per modifier as the widest needs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ModifierKeymap
    {
        public int KeysPerModifier;
        public byte* Keycodes;
    }

    [LibraryImport(X11)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XPending(IntPtr display);

    /// <summary>How many events the library holds already, read from the connection or not.</summary>
    [LibraryImport(X11)]
    public static partial int XEventsQueued(IntPtr display, int mode);

    public const int QueuedAlready = 0;

    [LibraryImport(X11)]
    public static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(X11)]
    public static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    public static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    /// <summary>Where the pointer is and the state of the modifiers and buttons: a round trip to the server.</summary>
    [LibraryImport(X11)]
    public static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    public static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    public static partial ModifierKeymap* XGetModifierMapping(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XFreeModifiermap(ModifierKeymap* map);

    [LibraryImport(X11)]
    public static partial int XRefreshKeyboardMapping(IntPtr mappingEvent);

    [LibraryImport(X11)]
    public static partial int XkbUseExtension(IntPtr display, ref int major, ref int minor);

    /// <summary>The keyboard's state: its first byte is the effective group (layout).</summary>
    [LibraryImport(X11)]
    public static partial int XkbGetState(IntPtr display, uint device, byte* state);

    /// <summary>The symbol of the key under the modifiers and group (bits 13 and 14), and which of those modifiers it used.</summary>
    [LibraryImport(X11)]
    public static partial int XkbLookupKeySym(IntPtr display, byte keycode, uint modifiers, out uint consumedModifiers, out nuint keysym);

    [LibraryImport(X11)]
    public static partial nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(IntPtr display, nuint window, InputEventMask* masks, int count);
}
