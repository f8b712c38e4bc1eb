/*
 * Checks two pure mappings used for X11 keyboard input: key symbol to keystroke, and modifier
 * string to whether an input method server may take the keys. The first reduces a keystroke to a
 * kind and a text, so that characters, keys, ignored symbols and unknown symbols fit one table.
 * The second chains NamedServer and MayTakeKeys, with a fixed answer in place of a real check for
 * a running server.
 */
using Pellory.Engine.Ui;
using Pellory.Engine.Window;

namespace Pellory.Engine.Tests;

/// <summary>What an X key symbol types, and which input method the X modifiers name.</summary>
public class KeysymTests
{
    /// <summary>
    /// Nothing is for symbols that are deliberately ignored, Unknown for those that should type
    /// something which the mapping cannot tell.
    /// </summary>
    public enum Typed
    {
        Character,
        Key,
        Nothing,
        Unknown,
    }

    /// <summary>
    /// Latin-1 symbols equal their code point. Symbols from 0x1000000 carry the code point above
    /// that base: 0x100AC00 gives U+AC00, "가". By the same sum 0x1110000 gives 0x110000, one past
    /// the last Unicode code point, so it types nothing. The keypad has symbols of its own: 0xFFB7
    /// is 7.
    /// </summary>
    [Theory]
    [InlineData(0x61u, Typed.Character, "a")]
    [InlineData(0x20u, Typed.Character, " ")]
    [InlineData(0x7Eu, Typed.Character, "~")]
    [InlineData(0xE9u, Typed.Character, "é")]
    [InlineData(0xA0u, Typed.Character, "\u00A0")]
    [InlineData(0x20ACu, Typed.Character, "€")]
    [InlineData(0x100AC00u, Typed.Character, "가")]
    [InlineData(0x101F600u, Typed.Character, "😀")]
    [InlineData(0xFFB7u, Typed.Character, "7")]
    [InlineData(0xFFAAu, Typed.Character, "*")]
    [InlineData(0xFFABu, Typed.Character, "+")]
    [InlineData(0xFFAEu, Typed.Character, ".")]
    [InlineData(0xFFAFu, Typed.Character, "/")]
    [InlineData(0xFFBDu, Typed.Character, "=")]
    [InlineData(0xFF80u, Typed.Character, " ")]
    [InlineData(0xFF0Du, Typed.Key, nameof(UiKey.Enter))]
    [InlineData(0xFF8Du, Typed.Key, nameof(UiKey.Enter))]
    [InlineData(0xFF08u, Typed.Key, nameof(UiKey.Backspace))]
    [InlineData(0xFF1Bu, Typed.Key, nameof(UiKey.Escape))]
    // Tab, Shift, a cursor key, no symbol, a vendor's volume key, control characters and half a surrogate pair.
    [InlineData(0xFF09u, Typed.Nothing, "")]
    [InlineData(0xFFE1u, Typed.Nothing, "")]
    [InlineData(0xFF51u, Typed.Nothing, "")]
    [InlineData(0u, Typed.Nothing, "")]
    [InlineData(0x1008FF13u, Typed.Nothing, "")]
    [InlineData(0x1000009u, Typed.Nothing, "")]
    [InlineData(0x1000085u, Typed.Nothing, "")]
    [InlineData(0x100D800u, Typed.Nothing, "")]
    [InlineData(0x1110000u, Typed.Nothing, "")]
    // A dead key, the compose key, and the older symbols for Cyrillic and Hangul.
    [InlineData(0xFE51u, Typed.Unknown, "")]
    [InlineData(0xFF20u, Typed.Unknown, "")]
    [InlineData(0x6C1u, Typed.Unknown, "")]
    [InlineData(0xEA1u, Typed.Unknown, "")]
    public void AKeySymbolTypesItsCharacterOrKey(uint keysym, Typed kind, string typed)
    {
        var keystroke = Keysyms.ToKeystroke(keysym);

        // The first matching arm wins. The code point becomes a string, not a char, because
        // U+1F600 takes two UTF-16 units.
        var actual = keystroke switch
        {
            { IsCharacter: true } => (Typed.Character, char.ConvertFromUtf32(keystroke.Codepoint)),
            { Key: { } key } => (Typed.Key, key.ToString()),
            { IsUnknown: true } => (Typed.Unknown, ""),
            _ => (Typed.Nothing, ""),
        };
        Assert.Equal((kind, typed), actual);
    }

    /// <summary>
    /// A named server such as ibus may take keys even when the running check says no, while "none"
    /// and "local" refuse them even when it says yes. With no im entry, the running check decides:
    /// null gives false or true along with it.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", true, true)]
    [InlineData(null, true, true)]
    [InlineData("@im=ibus", false, true)]
    [InlineData("@im=fcitx@other=x", false, true)]
    [InlineData("@other=x", true, true)]
    [InlineData("@im=none", true, false)]
    [InlineData("@im=local", true, false)]
    [InlineData("@im=", true, true)]
    public void KeysMayGoThroughAnInputMethodServerUnlessTheModifiersSayNone(string? modifiers, bool serverRunning, bool mayTakeKeys)
    {
        // The check is passed as a delegate, so the caller supplies the answer without a real X
        // server.
        Assert.Equal(mayTakeKeys, X11InputMethod.MayTakeKeys(X11InputMethod.NamedServer(modifiers), () => serverRunning));
    }
}
