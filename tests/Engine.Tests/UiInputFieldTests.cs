using Pellory.Engine.Ui;

namespace Pellory.Engine.Tests;

/// <summary>What typing puts into a text field at its bounds.</summary>
public class UiInputFieldTests
{
    [Theory]
    [InlineData("abc", 5, "hello", "abche")]
    // The last unit that fits is the first half of a surrogate pair: the pair stays out whole.
    [InlineData("abc", 5, "x😀", "abcx")]
    [InlineData("abc", 6, "x😀", "abcx😀")]
    [InlineData("", 10, "a\u0000b\u001bc\u007fd\u0085e\tf", "abcdef")]
    [InlineData("", 10, "한글 ㅎ", "한글 ㅎ")]
    [InlineData("full", 4, "more", "full")]
    public void TypingStopsAtTheMaximumLengthWithoutHalfACharacterAndDropsControlCharacters(string before, int maxLength, string typed, string after)
    {
        using var engine = GameEngine.CreateHeadless();
        var field = engine.Scenes.CreateObject("field").AddComponent(new UiInputField { Text = before, MaxLength = maxLength });

        field.Type(typed);

        Assert.Equal(after, field.Text);
    }

    [Fact]
    public void EscapeReleasesTheFocusAndEnterKeepsIt()
    {
        using var engine = GameEngine.CreateHeadless();
        var field = engine.Scenes.CreateObject("field").AddComponent(new UiInputField());
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        field.Focus();

        engine.Input.SimulateText("hi");
        engine.Input.SimulateKey(UiKey.Enter);
        engine.Tick();
        Assert.True(field.IsFocused);
        Assert.Equal(["hi"], submitted);

        engine.Input.SimulateKey(UiKey.Escape);
        engine.Tick();
        Assert.False(field.IsFocused);
        Assert.Null(engine.Input.Focused);
    }
}
