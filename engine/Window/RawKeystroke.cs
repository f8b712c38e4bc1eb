using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>
/// A key press that the X server reported, as what it types: a character, a key the UI reacts to,
/// nothing (a modifier, a function key, a chord with Ctrl or Alt), or something not known here (a
/// symbol of an older character set, a dead key that composes with the next).
/// </summary>
internal readonly record struct RawKeystroke
{
    private RawKeystroke(int codepoint, UiKey? key, bool unknown = false)
    {
        Codepoint = codepoint;
        Key = key;
        IsUnknown = unknown;
    }

    /// <summary>The character typed; 0 for a key or nothing.</summary>
    public int Codepoint { get; }

    public UiKey? Key { get; }

    public bool IsCharacter => Codepoint != 0;

    /// <summary>True for a press that may type something that cannot be told here.</summary>
    public bool IsUnknown { get; }

    public static RawKeystroke Nothing { get; } = new(0, null);

    public static RawKeystroke Unknown { get; } = new(0, null, unknown: true);

    public static RawKeystroke Character(int codepoint) => new(codepoint, null);

    public static RawKeystroke Pressed(UiKey key) => new(0, key);
}
