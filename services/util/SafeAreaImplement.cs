using System.Numerics;
using Pellory.Engine.Device;
using Pellory.Engine.Ui;

namespace Corvane.Util;

/// <summary>
/// Fits a panel's anchors to the screen's safe area (the part not covered by notches and rounded
/// corners). The fit follows changes of the screen size, such as a rotation; a change of the safe
/// area alone at the same size is not followed.
/// </summary>
public sealed class SafeAreaImplement
{
    private readonly UiPanel _panel;
    private int _screenWidth;
    private int _screenHeight;

    public SafeAreaImplement(UiPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    private ScreenInfo Screen => _panel.Engine.Screen;

    /// <summary>Refits when the screen size differs from the last fit's; the first call always fits.</summary>
    public void Update()
    {
        if (IsScreenSame()) return;
        UpdateScreenSize();
        UpdateSafeArea();
    }

    /// <summary>Sets the panel's anchors so that, with zero offsets, it covers exactly the safe area.</summary>
    public void UpdateSafeArea()
    {
        var screen = Screen;
        // A screen with no extent (a minimised window) has no fractions to fit to: keep the last fit.
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var area = screen.SafeArea;
        float width = screen.Width, height = screen.Height;
        _panel.AnchorMin = new Vector2(area.X / width, area.Y / height);
        _panel.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
    }

    public bool IsScreenSame() => _screenWidth == Screen.Width && _screenHeight == Screen.Height;

    /// <summary>Takes the current screen size as the last fit's, without fitting.</summary>
    public void UpdateScreenSize()
    {
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
    }
}
