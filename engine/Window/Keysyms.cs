using System.Text;
using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>
/// What an X key symbol types. Symbols 0x20 to 0x7E and 0xA0 to 0xFF are the Latin-1 characters of
/// the same number, as are the currency signs 0x20A0 to 0x20AC; 0x1000100 and above carry a Unicode
/// code point plus 0x1000000, and the keypad has symbols of its own for its digits and signs.
/// Function, cursor and modifier keys type nothing. The older symbols of other scripts, and the
/// dead and compose keys that make a character of the keys after them, are not known here.
/// </summary>
internal static class Keysyms
{
    public const uint BackSpace = 0xFF08;
    public const uint Return = 0xFF0D;
    public const uint Escape = 0xFF1B;
    public const uint KeypadEnter = 0xFF8D;
    public const uint NumLock = 0xFF7F;
    public const uint CapsLock = 0xFFE5;
    public const uint ShiftLock = 0xFFE6;

    private const uint ComposeKey = 0xFF20;
    private const uint FirstDeadKey = 0xFE50;
    private const uint LastDeadKey = 0xFE8F;
    private const uint FirstFunctionSymbol = 0xFE00;
    private const uint KeypadSpace = 0xFF80;
    private const uint KeypadMultiply = 0xFFAA;
    private const uint KeypadDivide = 0xFFAF;
    private const uint Keypad0 = 0xFFB0;
    private const uint Keypad9 = 0xFFB9;
    private const uint KeypadEqual = 0xFFBD;
    private const uint UnicodeBase = 0x1000000;

    /// <summary>The character or key that the symbol types, maybe nothing.</summary>
    public static RawKeystroke ToKeystroke(nuint keysym)
    {
        if (keysym > uint.MaxValue) return RawKeystroke.Nothing;
        var symbol = (uint)keysym;
        switch (symbol)
        {
            case Return or KeypadEnter: return RawKeystroke.Pressed(UiKey.Enter);
            case BackSpace: return RawKeystroke.Pressed(UiKey.Backspace);
            case Escape: return RawKeystroke.Pressed(UiKey.Escape);
            case KeypadSpace: return RawKeystroke.Character(' ');
            case KeypadEqual: return RawKeystroke.Character('=');
            // "*+,-./" in the order of their keypad symbols, and the keypad digits.
            case >= KeypadMultiply and <= KeypadDivide: return RawKeystroke.Character('*' + (int)(symbol - KeypadMultiply));
            case >= Keypad0 and <= Keypad9: return RawKeystroke.Character('0' + (int)(symbol - Keypad0));
            case (>= 0x20 and <= 0x7E) or (>= 0xA0 and <= 0xFF) or (>= 0x20A0 and <= 0x20AC): return RawKeystroke.Character((int)symbol);
            case ComposeKey or (>= FirstDeadKey and <= LastDeadKey): return RawKeystroke.Unknown;
            case 0 or (>= FirstFunctionSymbol and <= 0xFFFF): return RawKeystroke.Nothing;
            case < UnicodeBase: return RawKeystroke.Unknown;
        }
        if (symbol < UnicodeBase + 0x100 || symbol > UnicodeBase + 0x10FFFF) return RawKeystroke.Nothing;
        var codepoint = (int)(symbol - UnicodeBase);
        return Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)) ? RawKeystroke.Character(codepoint) : RawKeystroke.Nothing;
    }

    /// <summary>True for the symbols of keys that lock a modifier on and off rather than hold it.</summary>
    public static bool IsLock(nuint keysym) => keysym is CapsLock or ShiftLock or NumLock;
}
