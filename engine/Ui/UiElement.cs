using Pellory.Engine.Scenes;

namespace Pellory.Engine.Ui;

/// <summary>A component drawn in the window: it covers <see cref="Bounds"/> and draws itself each frame its object is active.</summary>
public abstract class UiElement : Component
{
    public virtual UiRect Bounds { get; set; } = new(0, 0, 200, 40);

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get; set; } = 24;

    protected UiInput Input => Engine.Input;

    protected internal abstract void Draw(IUiCanvas canvas);

    /// <summary>Draws the text vertically centred in the rectangle, from its left edge plus the padding.</summary>
    protected void DrawCentredLeft(IUiCanvas canvas, string text, UiRect rect, float padding, UiColor color)
    {
        var (_, height) = canvas.MeasureText(text.Length == 0 ? " " : text, FontSize);
        canvas.DrawText(text, rect.X + padding, rect.Y + (rect.Height - height) / 2, FontSize, color);
    }
}
