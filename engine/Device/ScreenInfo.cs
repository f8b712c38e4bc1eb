namespace Pellory.Engine.Device;

/// <summary>
/// The screen's size in pixels, its density and its safe area (the part not covered by notches or
/// rounded corners; the whole screen on a desktop). A window keeps the size in step with itself;
/// tests and hosts may set every value.
/// </summary>
public sealed class ScreenInfo
{
    private ScreenRect? _safeArea;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Dpi { get; set; } = 96f;

    /// <summary>The safe area; the whole screen unless set.</summary>
    public ScreenRect SafeArea
    {
        get => _safeArea ?? new ScreenRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Goes back to the whole screen as the safe area.</summary>
    public void ResetSafeArea() => _safeArea = null;
}
