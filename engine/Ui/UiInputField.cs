using System.Globalization;

namespace Pellory.Engine.Ui;

/// <summary>
/// A one-line text field. A press of the pointer on it gives it the focus, and a press elsewhere or
/// Escape takes it away; Enter keeps it, so the next message can follow. While focused and
/// interactable it takes typed text (any script), removes the last character on Backspace, raises
/// <see cref="Submitted"/> with its text on Enter and shows a caret after the text; text wider
/// than the field shows its end.
/// </summary>
public sealed class UiInputField : UiElement
{
    private const float Padding = 8;
    private const float CaretWidth = 2;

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

    /// <summary>
    /// Adds text as typing would, up to <see cref="MaxLength"/> UTF-16 units and never half a
    /// surrogate pair; control characters are dropped. Ignored while not interactable.
    /// </summary>
    public void Type(string typed)
    {
        if (!Interactable || typed.Length == 0) return;
        if (typed.AsSpan().ContainsAnyInRange('\0', '\u001F') || typed.AsSpan().ContainsAnyInRange('\u007F', '\u009F'))
            typed = string.Concat(typed.Where(c => !char.IsControl(c)));
        var room = MaxLength - _text.Length;
        if (room <= 0 || typed.Length == 0) return;
        if (typed.Length > room)
            typed = typed[..(char.IsHighSurrogate(typed[room - 1]) ? room - 1 : room)];
        Text = _text + typed;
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
        // In the order typed: text before an Enter is sent with it, and what follows goes into the emptied field.
        foreach (var keystroke in Input.Keystrokes)
        {
            if (!IsFocused || IsDestroyed) return;
            if (keystroke.Key == UiKey.Escape)
            {
                Input.Focused = null;
                return;
            }
            if (!Interactable) continue;
            if (keystroke.Key is null) Type(keystroke.Text);
            else if (keystroke.Key == UiKey.Backspace) Backspace();
            else if (keystroke.Key == UiKey.Enter) Submit();
        }
    }

    protected override void OnDestroy()
    {
        if (IsFocused) Input.Focused = null;
    }

    protected internal override void Draw(IUiCanvas canvas)
    {
        canvas.FillRect(Bounds, Interactable ? UiColor.White : UiColor.LightGray);
        canvas.StrokeRect(Bounds, IsFocused ? 3 : 1, IsFocused ? UiColor.Accent : UiColor.Gray);
        if (_text.Length == 0 && !IsFocused)
        {
            DrawCentredLeft(canvas, Placeholder, Bounds, Padding, UiColor.Gray);
            return;
        }
        var caret = IsFocused && Interactable;
        var shown = VisibleEnd(canvas, _text, Bounds.Width - 2 * Padding - (caret ? CaretWidth + 1 : 0));
        DrawCentredLeft(canvas, shown, Bounds, Padding, UiColor.Black);
        if (!caret) return;
        var width = shown.Length == 0 ? 0 : canvas.MeasureText(shown, FontSize).Width;
        canvas.FillRect(new UiRect(Bounds.X + Padding + width + 1, Bounds.Y + Bounds.Height * 0.2f, CaretWidth, Bounds.Height * 0.6f), UiColor.Black);
    }

    /// <summary>The longest end of the text that fits the width, never splitting a surrogate pair.</summary>
    private string VisibleEnd(IUiCanvas canvas, string text, float width)
    {
        if (text.Length == 0 || canvas.MeasureText(text, FontSize).Width <= width) return text;
        // Widths grow with the part's length, so the first start that fits is found by halving.
        int fits = text.Length, tooWide = 0;
        while (fits - tooWide > 1)
        {
            var middle = (fits + tooWide) / 2;
            if (canvas.MeasureText(text[middle..], FontSize).Width <= width) fits = middle;
            else tooWide = middle;
        }
        if (fits < text.Length && char.IsLowSurrogate(text[fits])) fits++;
        return text[fits..];
    }
}
