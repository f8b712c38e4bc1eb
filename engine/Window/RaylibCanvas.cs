using System.Numerics;
using Pellory.Engine.Ui;
using Raylib_cs;

namespace Pellory.Engine.Window;

/// <summary>The UI canvas over Raylib, drawing text in the window's font.</summary>
internal sealed class RaylibCanvas(Font font) : IUiCanvas
{
    public Font Font { get; } = font;

    public void FillRect(UiRect rect, UiColor color) => Raylib.DrawRectangleRec(ToRectangle(rect), ToColor(color));

    public void StrokeRect(UiRect rect, float thickness, UiColor color) => Raylib.DrawRectangleLinesEx(ToRectangle(rect), thickness, ToColor(color));

    public void DrawText(string text, float x, float y, float size, UiColor color)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(Font, text, new Vector2(x, y), size, Spacing(size), ToColor(color));
    }

    public (float Width, float Height) MeasureText(string text, float size)
    {
        var measured = Raylib.MeasureTextEx(Font, text, size, Spacing(size));
        return (measured.X, measured.Y);
    }

    public static Color ToColor(UiColor color) => new(color.R, color.G, color.B, color.A);

    private static Rectangle ToRectangle(UiRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static float Spacing(float size) => Math.Max(1f, size / 24f);
}
