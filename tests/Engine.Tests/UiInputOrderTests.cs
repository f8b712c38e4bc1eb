using System.Numerics;
using Pellory.Engine.Ui;

namespace Pellory.Engine.Tests;

/// <summary>Input that falls within one frame counts whole: every press of the pointer, every keystroke in its order.</summary>
public class UiInputOrderTests
{
    private static readonly UiRect ButtonArea = new(0, 0, 100, 40);
    private static readonly Vector2 OnTheButton = new(10, 10);

    public enum AfterFirstClick
    {
        Nothing,
        HideTheButton,
        DisableTheButton,
    }

    [Theory]
    [InlineData(1, AfterFirstClick.Nothing, 1)]
    [InlineData(5, AfterFirstClick.Nothing, 5)]
    // A click that hides or disables the button takes the frame's further presses with it.
    [InlineData(5, AfterFirstClick.HideTheButton, 1)]
    [InlineData(5, AfterFirstClick.DisableTheButton, 1)]
    public void EveryPressOfTheFrameClicksTheButtonOnce(int presses, AfterFirstClick reaction, int clicks)
    {
        using var engine = GameEngine.CreateHeadless();
        var button = engine.Scenes.CreateObject("button").AddComponent(new UiButton { Bounds = ButtonArea });
        var clicked = 0;
        button.Clicked += () =>
        {
            clicked++;
            if (reaction == AfterFirstClick.HideTheButton) button.Object.Active = false;
            if (reaction == AfterFirstClick.DisableTheButton) button.Interactable = false;
        };

        for (var i = 0; i < presses; i++) engine.Input.SimulateClick(OnTheButton);
        engine.Tick();
        engine.Tick();

        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void PressesAtDifferentPlacesTakeAFrameEachInTheirOrder()
    {
        using var engine = GameEngine.CreateHeadless();
        var left = engine.Scenes.CreateObject("left").AddComponent(new UiButton { Bounds = ButtonArea });
        var right = engine.Scenes.CreateObject("right").AddComponent(new UiButton { Bounds = ButtonArea with { X = 200 } });
        var clicks = new List<string>();
        left.Clicked += () => clicks.Add("left");
        right.Clicked += () => clicks.Add("right");

        engine.Input.SimulateClick(OnTheButton);
        engine.Input.SimulateClick(OnTheButton with { X = 210 });
        engine.Input.SimulateClick(OnTheButton with { X = 210 });
        engine.Tick();
        Assert.Equal(["left"], clicks);
        engine.Tick();
        Assert.Equal(["left", "right", "right"], clicks);
    }

    public static TheoryData<string, object[], string, string[], bool> Keystrokes => new()
    {
        // What comes after a Backspace is typed after the removal.
        { "", ["ab", UiKey.Backspace, "c"], "ac", [], true },
        // Each Enter sends what was typed before it; the field, emptied by the sender, takes what follows.
        { "", ["first", UiKey.Enter, "second", UiKey.Enter, "third"], "third", ["first", "second"], true },
        { "x", [UiKey.Backspace, UiKey.Backspace, "y", UiKey.Enter], "", ["y"], true },
        // Escape lets the field go: what follows is not typed into it.
        { "", ["kept", UiKey.Escape, "lost", UiKey.Enter], "kept", [], false },
    };

    [Theory]
    [MemberData(nameof(Keystrokes))]
    public void AFrameOfKeystrokesActsInTheOrderTyped(string before, object[] keystrokes, string after, string[] submitted, bool focused)
    {
        using var engine = GameEngine.CreateHeadless();
        var field = engine.Scenes.CreateObject("field").AddComponent(new UiInputField { Text = before });
        var sent = new List<string>();
        field.Submitted += text =>
        {
            sent.Add(text);
            field.Text = "";
        };
        field.Focus();

        foreach (var keystroke in keystrokes)
            if (keystroke is UiKey key) engine.Input.SimulateKey(key);
            else engine.Input.SimulateText((string)keystroke);
        engine.Tick();

        Assert.Equal(after, field.Text);
        Assert.Equal(submitted, sent);
        Assert.Equal(focused, field.IsFocused);
    }
}
