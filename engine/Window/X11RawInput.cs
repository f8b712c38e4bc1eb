using System.Runtime.InteropServices;

namespace Pellory.Engine.Window;

/// <summary>
/// Reads the X server's raw input events on a connection of its own: presses of the primary
/// pointer button, steps of the wheel (buttons 4 and 5), and key presses as what they type. The
/// window library reads the button's held state once per frame, so a press and release that both
/// fall within one frame (a quick tap on a touchpad, a scripted click) never show as held, and it
/// keeps no more than 16 characters a frame; the raw events report every press. Raw events are
/// the whole display's, so the window decides whether a press was meant for it.
/// </summary>
internal sealed unsafe class X11RawInput : IDisposable
{
    private const int RawKeyPress = 13;
    private const int RawKeyRelease = 14;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;
    private const int WheelUpButton = 4;
    private const int WheelDownButton = 5;

    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(Xlib.EventSize);
    private readonly X11Keyboard _keyboard;
    private readonly X11InputMethod _inputMethod;
    // The modifier state and layout group of the last read.
    private uint _lastState;
    private uint? _group;
    private bool _disposed;

    private X11RawInput(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        _keyboard = new X11Keyboard(display);
        _inputMethod = new X11InputMethod(display, root, Environment.GetEnvironmentVariable("XMODIFIERS"));
    }

    /// <summary>A reader for the current display, or none where X or its input extension 2.0 is missing.</summary>
    public static X11RawInput? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var root = Xlib.XDefaultRootWindow(display);
            int major = 1, minor = 0;
            if (Xlib.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || Xlib.XkbUseExtension(display, ref major, ref minor) == 0
                || !SelectRawEvents(display, root))
            {
                Xlib.XCloseDisplay(display);
                return null;
            }
            // The list of input method servers on the root window: one may start after the window.
            Xlib.XSelectInput(display, root, Xlib.PropertyChangeMask);
            return new X11RawInput(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>What a read took in: presses of the primary button and wheel steps (up is positive).</summary>
    public readonly record struct Presses(int Primary, int WheelSteps);

    /// <summary>
    /// False while an input method server may be taking the window library's keys (see
    /// <see cref="X11InputMethod"/>): its characters then cannot be matched to the key presses.
    /// </summary>
    public bool KeysMatchTyping => !_inputMethod.MayBeInUse;

    /// <summary>
    /// The events that arrived since the last read, up to a round trip to the server: every event
    /// the server sent before this call, and so every one the window library has read, is in.
    /// Every key press is added to <paramref name="keystrokes"/>, in order, as what it types.
    /// </summary>
    public Presses Read(List<RawKeystroke> keystrokes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Xlib.XQueryPointer(_display, _root, out _, out _, out _, out _, out _, out _, out var state);
        var keystrokesBefore = keystrokes.Count;
        var presses = new Presses(0, 0);
        for (var queued = Xlib.XEventsQueued(_display, Xlib.QueuedAlready); queued > 0; queued--)
        {
            Xlib.XNextEvent(_display, _event);
            var header = (Xlib.GenericEventHeader*)_event;
            if (header->Type == Xlib.PropertyNotify)
            {
                if (((Xlib.PropertyEvent*)_event)->Atom == _inputMethod.ServersProperty) _inputMethod.Update();
                continue;
            }
            if (header->Type == Xlib.MappingNotify)
            {
                Xlib.XRefreshKeyboardMapping(_event);
                _keyboard.LoadModifierMap();
                continue;
            }
            if (header->Type != Xlib.GenericEvent || header->Extension != _opcode || Xlib.XGetEventData(_display, _event) == 0) continue;
            try
            {
                var raw = (Xlib.RawEvent*)((Xlib.EventCookie*)_event)->Data;
                switch (header->EventType)
                {
                    case RawButtonPress:
                        presses = raw->Detail switch
                        {
                            PrimaryButton => presses with { Primary = presses.Primary + 1 },
                            WheelUpButton => presses with { WheelSteps = presses.WheelSteps + 1 },
                            WheelDownButton => presses with { WheelSteps = presses.WheelSteps - 1 },
                            _ => presses,
                        };
                        break;
                    case RawKeyPress:
                        keystrokes.Add(_keyboard.Press(raw->Detail));
                        break;
                    case RawKeyRelease:
                        _keyboard.Release(raw->Detail);
                        break;
                }
            }
            finally
            {
                Xlib.XFreeEventData(_display, _event);
            }
        }
        // The state that the round trip reported is the one after every event read here. The layout
        // group takes a second round trip, asked only when keys were read or the modifiers moved:
        // a frame without typing costs one.
        if (keystrokes.Count > keystrokesBefore || state != _lastState || _group is null) _group = Group();
        _lastState = state;
        _keyboard.SetState(state, _group.Value);
        return presses;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Xlib.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private uint Group()
    {
        // The keyboard's state record starts with the effective group; the rest is not needed.
        var state = stackalloc byte[64];
        return Xlib.XkbGetState(_display, Xlib.UseCoreKeyboard, state) == 0 ? state[0] : 0u;
    }

    private static bool SelectRawEvents(IntPtr display, nuint root)
    {
        int major = 2, minor = 0;
        if (Xlib.XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var bits = stackalloc byte[4];
        foreach (var type in (ReadOnlySpan<int>)[RawKeyPress, RawKeyRelease, RawButtonPress])
            bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new Xlib.InputEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        if (Xlib.XISelectEvents(display, root, &mask, 1) != 0) return false;
        Xlib.XFlush(display);
        return true;
    }
}
