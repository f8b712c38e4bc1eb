using Pellory.Engine.Ui;

namespace Pellory.Engine.Tests;

public class UiTextTests
{
    [Theory]
    [InlineData("one\ntwo\nthree\nfour\n", false, new[] { "one", "two", "three", "four", "" })]
    [InlineData("one\ntwo\nthree\nfour\n", true, new[] { "three", "four" })]
    [InlineData("one\ntwo", true, new[] { "one", "two" })]
    [InlineData("", true, new string[0])]
    [InlineData("\n", true, new[] { "" })]
    [InlineData("a\n\n", true, new[] { "a", "" })]
    [InlineData("1\n2\n3\n4\n5", true, new[] { "4", "5" })]
    [InlineData("1\n2\n\n", false, new[] { "1", "2", "", "" })]
    public void ALastLinesTextDrawsOnlyTheLinesThatFitFromTheEnd(string text, bool showLastLines, string[] drawn)
    {
        using var engine = GameEngine.CreateHeadless();
        // Two lines of 20 px text (25 px apart) fit in 60 px.
        var label = engine.Scenes.CreateObject("label").AddComponent(new UiText
        {
            Text = text,
            FontSize = 20,
            ShowLastLines = showLastLines,
            Bounds = new UiRect(5, 100, 300, 60),
        });
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(drawn, canvas.Lines.Select(l => l.Text));
        Assert.Equal(drawn.Select((_, i) => 100 + 25f * i), canvas.Lines.Select(l => l.Y));
    }

    private sealed class RecordingCanvas : IUiCanvas
    {
        public List<(string Text, float Y)> Lines { get; } = [];

        public void FillRect(UiRect rect, UiColor color) { }

        public void StrokeRect(UiRect rect, float thickness, UiColor color) { }

        public void DrawText(string text, float x, float y, float size, UiColor color) => Lines.Add((text, y));

        public (float Width, float Height) MeasureText(string text, float size) => (text.Length * size / 2, size);

        public void DrawSprite(Bundles.TextureImage texture, Resources.SpriteRect source, UiRect destination) { }
    }
}
