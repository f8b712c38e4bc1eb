namespace Pellory.Engine.Ui;

/// <summary>One step of keyboard input, in the order typed: text (one or more characters), or a key the UI reacts to.</summary>
public readonly record struct UiKeystroke
{
    private UiKeystroke(string text, UiKey? key)
    {
        Text = text;
        Key = key;
    }

    /// <summary>The typed text; empty for a key.</summary>
    public string Text { get; }

    /// <summary>The key pressed; none for text.</summary>
    public UiKey? Key { get; }

    public static UiKeystroke Typed(string text) => new(text ?? "", null);

    public static UiKeystroke Pressed(UiKey key) => new("", key);
}
