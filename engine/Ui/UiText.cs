namespace Pellory.Engine.Ui;

/// <summary>A text label; line breaks start new lines.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>
    /// When set, only the last lines that fit in the height of <see cref="UiElement.Bounds"/> are
    /// drawn, so text that keeps growing (a message list, a log) stays inside its area.
    /// </summary>
    public bool ShowLastLines { get; set; }

    protected internal override void Draw(IUiCanvas canvas)
    {
        var lineHeight = FontSize * 1.25f;
        var text = Text.AsSpan();
        if (ShowLastLines)
        {
            if (text.IsEmpty) return;
            // A closing line break starts no line worth a row. Only the lines that fit are cut out
            // of the text, so a long message list costs no more each frame than a short one.
            if (text[^1] == '\n') text = text[..^1];
            text = text[LastLinesStart(text, Math.Max(1, (int)(Bounds.Height / lineHeight)))..];
        }
        var y = Bounds.Y;
        foreach (var line in text.Split('\n'))
        {
            var (start, length) = line.GetOffsetAndLength(text.Length);
            // A one-line text is drawn as it is, without a copy.
            canvas.DrawText(length == Text.Length ? Text : new string(text.Slice(start, length)), Bounds.X, y, FontSize, Color);
            y += lineHeight;
        }
    }

    /// <summary>Where the last <paramref name="count"/> lines of <paramref name="text"/> start.</summary>
    private static int LastLinesStart(ReadOnlySpan<char> text, int count)
    {
        int end = text.Length;
        for (int found = 0; found < count; found++)
        {
            int lineBreak = text[..end].LastIndexOf('\n');
            if (lineBreak < 0) return 0;
            end = lineBreak;
        }
        return end + 1;
    }
}
