namespace Pellory.Engine.Device;

/// <summary>A rectangle of the screen in pixels, origin at the bottom left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
