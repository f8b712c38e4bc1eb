using System.Text;
using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>
/// Turns the keys of raw key presses into what they type, with the keyboard's own mapping. Raw
/// events carry no modifier state, so the keyboard follows it: the modifier keys held down, the
/// locks switched on and the layout group, set afresh from the server's state at every read and
/// carried through the presses and releases read since.
/// </summary>
internal sealed unsafe class X11Keyboard
{
    private const int KeycodeCount = 256;

    private readonly IntPtr _display;
    private readonly uint[] _modifierOf = new uint[KeycodeCount];
    private readonly bool[] _locks = new bool[KeycodeCount];
    private readonly bool[] _down = new bool[KeycodeCount];
    private uint _locked;
    private uint _group;

    public X11Keyboard(IntPtr display)
    {
        _display = display;
        LoadModifierMap();
    }

    /// <summary>Reads which keys set which modifier, and which of them lock it; again after the mapping changed.</summary>
    public void LoadModifierMap()
    {
        Array.Clear(_modifierOf);
        Array.Clear(_locks);
        var map = Xlib.XGetModifierMapping(_display);
        if (map is null) return;
        try
        {
            for (var modifier = 0; modifier < 8; modifier++)
                for (var i = 0; i < map->KeysPerModifier; i++)
                {
                    var keycode = map->Keycodes[modifier * map->KeysPerModifier + i];
                    if (keycode == 0) continue;
                    _modifierOf[keycode] |= 1u << modifier;
                    _locks[keycode] = Keysyms.IsLock(Xlib.XkbKeycodeToKeysym(_display, keycode, 0, 0));
                }
        }
        finally
        {
            Xlib.XFreeModifiermap(map);
        }
    }

    /// <summary>
    /// The server's state after the events read: <paramref name="coreState"/> holds the modifiers in
    /// force. What no held key explains is locked; a modifier the server no longer has is not held.
    /// </summary>
    public void SetState(uint coreState, uint group)
    {
        var inForce = coreState & 0xFF;
        for (var keycode = 0; keycode < KeycodeCount; keycode++)
            if (_down[keycode] && _modifierOf[keycode] != 0 && (_modifierOf[keycode] & inForce) == 0) _down[keycode] = false;
        _locked = inForce & ~Held();
        _group = group & 3;
    }

    /// <summary>What the key types when pressed now: maybe nothing (a modifier, a function key, a chord with Ctrl or Alt).</summary>
    public RawKeystroke Press(int keycode)
    {
        if ((uint)keycode >= KeycodeCount) return RawKeystroke.Nothing;
        if (_locks[keycode] && !_down[keycode]) _locked ^= _modifierOf[keycode];
        _down[keycode] = true;
        if (_modifierOf[keycode] != 0) return RawKeystroke.Nothing;
        var modifiers = Held() | _locked;
        if (Xlib.XkbLookupKeySym(_display, (byte)keycode, modifiers | (_group << 13), out var consumed, out var keysym) == 0) return RawKeystroke.Nothing;
        var keystroke = Keysyms.ToKeystroke(keysym);
        if (!keystroke.IsCharacter) return keystroke;
        // The window library types no character while Ctrl or Alt is held.
        if ((modifiers & (Xlib.ControlMask | Xlib.Mod1Mask)) != 0) return RawKeystroke.Nothing;
        if ((modifiers & Xlib.LockMask) != 0 && (consumed & Xlib.LockMask) == 0)
            return RawKeystroke.Character(Rune.ToUpperInvariant(new Rune(keystroke.Codepoint)).Value);
        return keystroke;
    }

    public void Release(int keycode)
    {
        if ((uint)keycode >= KeycodeCount) return;
        _down[keycode] = false;
        // A held modifier let go is off, unless a lock holds it.
        if (!_locks[keycode] && (_modifierOf[keycode] & ~Held()) is var released and not 0) _locked &= ~released;
    }

    private uint Held()
    {
        uint held = 0;
        for (var keycode = 0; keycode < KeycodeCount; keycode++)
            if (_down[keycode] && !_locks[keycode]) held |= _modifierOf[keycode];
        return held;
    }
}
