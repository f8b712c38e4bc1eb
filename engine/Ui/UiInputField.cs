using System.Globalization;

namespace Pellory.Engine.Ui;

/// <summary>
/// A one-line text field. A press of the pointer on it gives it the focus; while focused and
/// interactable it takes typed text (any script), removes the last character on Backspace and
/// raises <see cref="Submitted"/> with its text on Enter.
/// </summary>
public sealed class UiInputField : UiElement
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            if (_text == (value ?? "")) return;
            _text = value ?? "";
            Changed?.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = "";

    public bool Interactable { get; set; } = true;

    public int MaxLength { get; set; } = int.MaxValue;

    public bool IsFocused => Input.Focused == this;

    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    public void Focus()
    {
        if (Interactable) Input.Focused = this;
    }

    /// <summary>Adds text as typing would, up to <see cref="MaxLength"/> characters; ignored while not interactable.</summary>
    public void Type(string typed)
    {
        if (!Interactable || typed.Length == 0) return;
        var room = MaxLength - _text.Length;
        if (room <= 0) return;
        Text = _text + (typed.Length > room ? typed[..room] : typed);
    }

    /// <summary>Removes the last character (a whole surrogate pair or combined character).</summary>
    public void Backspace()
    {
        if (!Interactable || _text.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(_text);
        Text = _text[..elements[^1]];
    }

    public void Submit()
    {
        if (Interactable) Submitted?.Invoke(_text);
    }

    protected override void Update()
    {
        if (Input.PointerPressed)
        {
            if (Bounds.Contains(Input.PointerPosition)) Focus();
            else if (IsFocused) Input.Focused = null;
        }
        if (!IsFocused || !Interactable) return;
        Type(Input.TypedText);
        foreach (var key in Input.KeysPressed)
            if (key == UiKey.Backspace) Backspace();
            else if (key == UiKey.Enter) Submit();
    }

    protected override void OnDestroy()
    {
        if (IsFocused) Input.Focused = null;
    }

    protected internal override void Draw(IUiCanvas canvas)
    {
        canvas.FillRect(Bounds, Interactable ? UiColor.White : UiColor.LightGray);
        canvas.StrokeRect(Bounds, IsFocused ? 3 : 1, IsFocused ? UiColor.Accent : UiColor.Gray);
        var showPlaceholder = _text.Length == 0;
        DrawCentredLeft(canvas, showPlaceholder ? Placeholder : _text, Bounds, 8, showPlaceholder ? UiColor.Gray : UiColor.Black);
    }
}
