/*
 * Checks how the SafeArea component turns the screen's safe rectangle into panel anchors, and when
 * it does so again. Helpers set the screen, build a panel with the component and compare anchors,
 * while engine ticks drive the updates. A refit depends on a change of screen size, not of the
 * safe rectangle, so tests set the screen before the tick they want to observe. One test drives
 * SafeAreaImplement directly to separate recording the size from fitting.
 */
using System.Numerics;
using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Corvane.Util.Tests;

public class SafeAreaTests
{
    /// <summary>
    /// Absorbs float rounding and the seven decimals of the expected values below.
    /// </summary>
    private const float Tolerance = 1e-6f;

    /// <summary>
    /// The minimum anchor is the rectangle's origin divided by the screen size, and the maximum is
    /// origin plus extent divided by it. In the portrait case y runs from 80 / 2400 = 0.0333333 to
    /// (80 + 2240) / 2400 = 0.9666667.
    /// </summary>
    [Theory]
    // A portrait phone with a notch at the top and a gesture bar at the bottom.
    [InlineData(1080, 2400, 0, 80, 1080, 2240, 0, 0.0333333f, 1, 0.9666667f)]
    // The same phone held sideways: the notch is now on the left.
    [InlineData(2400, 1080, 120, 0, 2180, 1080, 0.05f, 0, 0.9583333f, 1)]
    // A desktop: the whole screen is safe.
    [InlineData(1280, 720, 0, 0, 1280, 720, 0, 0, 1, 1)]
    public void TheAnchorsAreTheSafeAreaAsFractionsOfTheScreen(
        int width, int height, float x, float y, float safeWidth, float safeHeight,
        float minX, float minY, float maxX, float maxY)
    {
        using var engine = GameEngine.CreateHeadless();
        SetScreen(engine, width, height, new ScreenRect(x, y, safeWidth, safeHeight));
        var panel = AddFittedPanel(engine);

        engine.Tick();

        AssertAnchors(panel, new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    [Fact]
    public void TheFirstFrameAlwaysFitsAndLaterFramesRefitOnlyWhenTheScreenSizeChanges()
    {
        using var engine = GameEngine.CreateHeadless();
        var panel = FitOnPortraitPhone(engine);
        AssertAnchors(panel, new Vector2(0, 80f / 2400), new Vector2(1, 2320f / 2400));

        // Only the safe rectangle changes while the size stays 1080 by 2400, so the earlier
        // anchors must survive both frames.
        engine.Screen.SafeArea = new ScreenRect(0, 0, 1080, 2400);
        engine.RunFrames(2);
        AssertAnchors(panel, new Vector2(0, 80f / 2400), new Vector2(1, 2320f / 2400));

        SetScreen(engine, 2400, 1080, new ScreenRect(120, 0, 2180, 1080));
        engine.Tick();
        AssertAnchors(panel, new Vector2(0.05f, 0), new Vector2(2300f / 2400, 1));
    }

    [Fact]
    public void AWholeScreenSafeAreaStillAnchorsThePanelOnTheFirstFrame()
    {
        using var engine = GameEngine.CreateHeadless();
        var panel = AddFittedPanel(engine);
        // The panel's anchors already start at zero and one, the same as a whole-screen fit, so
        // the test moves the bounds away and checks those instead.
        panel.Bounds = new UiRect(10, 10, 200, 40);

        engine.Tick();

        Assert.Equal(new UiRect(0, 0, engine.Screen.Width, engine.Screen.Height), panel.Bounds);
    }

    [Fact]
    public void AScreenWithNoExtentKeepsTheLastFitUntilItHasASizeAgain()
    {
        using var engine = GameEngine.CreateHeadless();
        var panel = FitOnPortraitPhone(engine);

        // With a zero size the fractions would be 0 / 0, which is NaN in floating point, so the
        // previous anchors must stay.
        SetScreen(engine, 0, 0, new ScreenRect(0, 0, 0, 0));
        engine.Tick();
        AssertAnchors(panel, new Vector2(0, 80f / 2400), new Vector2(1, 2320f / 2400));

        SetScreen(engine, 1080, 2400, new ScreenRect(0, 0, 1080, 2400));
        engine.Tick();
        AssertAnchors(panel, Vector2.Zero, Vector2.One);
    }

    [Fact]
    public void TakingTheScreenSizeWithoutFittingMakesTheNextUpdateSkipTheFit()
    {
        using var engine = GameEngine.CreateHeadless();
        SetScreen(engine, 1080, 2400, new ScreenRect(0, 80, 1080, 2240));
        // The panel gets no SafeArea component, so nothing but the calls below can fit it.
        var panel = engine.Scenes.CreateObject("Panel").AddComponent<UiPanel>();
        var implement = new SafeAreaImplement(panel);

        Assert.False(implement.IsScreenSame());
        // Records the current size without touching the panel. Update then sees an unchanged
        // screen and returns without fitting; a fit would have moved the lower anchor to 80 /
        // 2400.
        implement.UpdateScreenSize();
        Assert.True(implement.IsScreenSame());
        implement.Update();

        AssertAnchors(panel, Vector2.Zero, Vector2.One);
        Assert.Equal(new UiRect(0, 0, 200, 40), panel.Bounds);
    }

    [Fact]
    public void ASafeAreaWithoutAPanelOnItsObjectSaysWhatIsMissing()
    {
        using var engine = GameEngine.CreateHeadless();
        // The missing panel is reported while the component is being added, before any tick, and
        // the message names the object.
        var error = Assert.Throws<InvalidOperationException>(() => engine.Scenes.CreateObject("Bare").AddComponent<SafeArea>());
        Assert.Contains("'Bare'", error.Message);
    }

    /// <summary>A 1080 by 2400 screen whose safe area runs from y = 80 to y = 2320, after the first frame's fit.</summary>
    private static UiPanel FitOnPortraitPhone(GameEngine engine)
    {
        SetScreen(engine, 1080, 2400, new ScreenRect(0, 80, 1080, 2240));
        var panel = AddFittedPanel(engine);
        engine.Tick();
        return panel;
    }

    private static UiPanel AddFittedPanel(GameEngine engine)
    {
        var sceneObject = engine.Scenes.CreateObject("SafePanel");
        // The panel has to be added before SafeArea, which throws when its object has none.
        var panel = sceneObject.AddComponent<UiPanel>();
        sceneObject.AddComponent<SafeArea>();
        return panel;
    }

    private static void SetScreen(GameEngine engine, int width, int height, ScreenRect safeArea)
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        engine.Screen.SafeArea = safeArea;
    }

    private static void AssertAnchors(UiPanel panel, Vector2 min, Vector2 max)
    {
        Assert.Equal(min.X, panel.AnchorMin.X, Tolerance);
        Assert.Equal(min.Y, panel.AnchorMin.Y, Tolerance);
        Assert.Equal(max.X, panel.AnchorMax.X, Tolerance);
        Assert.Equal(max.Y, panel.AnchorMax.Y, Tolerance);
    }
}
