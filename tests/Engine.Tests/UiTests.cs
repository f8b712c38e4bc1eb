using System.Numerics;
using Pellory.Engine.Device;
using Pellory.Engine.Ui;

namespace Pellory.Engine.Tests;

/// <summary>UI behaviour that needs no window: layout, anchors and editing.</summary>
public class UiTests
{
    [Fact]
    public void VerticalLayoutStacksActiveElementsAndClosesUpOverHiddenOnes()
    {
        using var engine = GameEngine.CreateHeadless();
        var layout = engine.Scenes.CreateObject("layout").AddComponent(new VerticalLayout { Bounds = new UiRect(100, 50, 300, 400), Padding = 10, Spacing = 5 });
        var first = layout.Add(engine.Scenes.CreateObject("a").AddComponent(new UiButton { Bounds = new UiRect(0, 0, 50, 40) }));
        var second = layout.Add(engine.Scenes.CreateObject("b").AddComponent(new UiInputField { Bounds = new UiRect(0, 0, 50, 60) }));
        var third = layout.Add(engine.Scenes.CreateObject("c").AddComponent(new UiText { Bounds = new UiRect(0, 0, 50, 30) }));

        Assert.Equal(new UiRect(110, 60, 280, 40), first.Bounds);
        Assert.Equal(new UiRect(110, 105, 280, 60), second.Bounds);
        Assert.Equal(new UiRect(110, 170, 280, 30), third.Bounds);

        second.Object.Active = false;
        engine.Tick();
        Assert.Equal(new UiRect(110, 105, 280, 30), third.Bounds);
    }

    [Fact]
    public void AnchoredPanelCoversItsFractionOfTheScreenFromTheBottomLeft()
    {
        using var engine = GameEngine.CreateHeadless();
        engine.Screen.Width = 1080;
        engine.Screen.Height = 2400;
        engine.Screen.SafeArea = new ScreenRect(0, 80, 1080, 2240);
        var panel = engine.Scenes.CreateObject("safe").AddComponent<UiPanel>();
        var safe = engine.Screen.SafeArea;

        panel.AnchorMin = new Vector2(safe.X / engine.Screen.Width, safe.Y / engine.Screen.Height);
        panel.AnchorMax = new Vector2((safe.X + safe.Width) / engine.Screen.Width, (safe.Y + safe.Height) / engine.Screen.Height);

        Assert.Equal(80, panel.Bounds.Y, 0.01f);
        Assert.Equal(2240, panel.Bounds.Height, 0.01f);
        Assert.Equal(1080, panel.Bounds.Width, 0.01f);
    }

    [Theory]
    [InlineData("가나다", 1, "가나")]
    [InlineData("ok😀", 1, "ok")]
    [InlineData("e\u0301", 1, "")]
    [InlineData("", 2, "")]
    public void BackspaceRemovesWholeCharacters(string text, int presses, string expected)
    {
        using var engine = GameEngine.CreateHeadless();
        var field = engine.Scenes.CreateObject("field").AddComponent(new UiInputField { Text = text });
        for (var i = 0; i < presses; i++) field.Backspace();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void TypingGoesOnlyToTheFocusedFieldAndStopsAtItsLength()
    {
        using var engine = GameEngine.CreateHeadless();
        var focused = engine.Scenes.CreateObject("one").AddComponent(new UiInputField { Bounds = new UiRect(0, 0, 100, 40), MaxLength = 4 });
        var other = engine.Scenes.CreateObject("two").AddComponent(new UiInputField { Bounds = new UiRect(0, 100, 100, 40) });

        engine.Input.SimulateClick(new Vector2(10, 10));
        engine.Tick();
        engine.Input.SimulateText("채팅메시지");
        engine.Tick();

        Assert.Equal("채팅메시", focused.Text);
        Assert.Equal("", other.Text);
        focused.Object.Destroy();
        Assert.Null(engine.Input.Focused);
    }
}
