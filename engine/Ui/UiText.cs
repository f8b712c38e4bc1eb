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
        var lines = Text.Split('\n');
        if (ShowLastLines)
        {
            // A closing line break starts no line worth a row.
            var end = lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
            var fitting = Math.Max(1, (int)(Bounds.Height / lineHeight));
            lines = lines[Math.Max(0, end - fitting)..end];
        }
        var y = Bounds.Y;
        foreach (var line in lines)
        {
            canvas.DrawText(line, Bounds.X, y, FontSize, Color);
            y += lineHeight;
        }
    }
}
