namespace Pellory.Engine.Ui;

/// <summary>Where UI elements draw themselves; the window provides it.</summary>
public interface IUiCanvas
{
    void FillRect(UiRect rect, UiColor color);

    void StrokeRect(UiRect rect, float thickness, UiColor color);

    void DrawText(string text, float x, float y, float size, UiColor color);

    /// <summary>The width and height of the text as it would be drawn.</summary>
    (float Width, float Height) MeasureText(string text, float size);
}
