/*
 * Holds a colour as four bytes compared by value, with ready-made colours that UI elements take as
 * defaults.
 */
namespace Pellory.Engine.Ui;

public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static UiColor White { get; } = new(255, 255, 255);
    public static UiColor Black { get; } = new(0, 0, 0);
    public static UiColor DarkGray { get; } = new(40, 44, 52);
    public static UiColor Gray { get; } = new(128, 128, 128);
    public static UiColor LightGray { get; } = new(220, 220, 220);
    public static UiColor Accent { get; } = new(30, 110, 220);
    /// <summary>
    /// Equals default(UiColor), which bypasses the constructor and so has alpha 0, not the 255 that
    /// an omitted argument gives.
    /// </summary>
    public static UiColor Transparent { get; } = new(0, 0, 0, 0);
}
