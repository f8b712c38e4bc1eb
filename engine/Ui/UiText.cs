namespace Pellory.Engine.Ui;

/// <summary>A text label; line breaks start new lines.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";

    public UiColor Color { get; set; } = UiColor.White;

    protected internal override void Draw(IUiCanvas canvas)
    {
        var y = Bounds.Y;
        foreach (var line in Text.Split('\n'))
        {
            canvas.DrawText(line, Bounds.X, y, FontSize, Color);
            y += FontSize * 1.25f;
        }
    }
}
