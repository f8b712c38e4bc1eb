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

    [Fact]
    public void ALongWrappedLineIsMeasuredInProportionToItsLength()
    {
        using var engine = GameEngine.CreateHeadless();
        long Measured(int length, out List<(string Text, float Y)> rows)
        {
            var text = string.Concat(Enumerable.Range(0, length / 8).Select(i => $"w{i % 1000,3} abc"))[..length];
            var label = engine.Scenes.CreateObject("label").AddComponent(new UiText
            {
                Text = text,
                FontSize = 20,
                WrapLongLines = true,
                Bounds = new UiRect(0, 0, 400, 1_000_000),
            });
            var canvas = new RecordingCanvas();
            label.Draw(canvas);
            rows = canvas.Lines;
            Assert.Equal(text, string.Concat(rows.Select(r => r.Text)));
            return canvas.MeasuredCharacters;
        }

        var short10k = Measured(10_000, out var rows);
        var long40k = Measured(40_000, out _);

        // Every row is as full as the width of 40 characters allows, cut after a space.
        Assert.All(rows.SkipLast(1), row => Assert.True(row.Text.Length is > 32 and <= 40 && row.Text.EndsWith(' '), row.Text));
        // Four times the text, about four times the measuring; a rescan of the rest of the line for
        // every row would measure sixteen times as much.
        Assert.InRange(long40k, 3 * short10k, 6 * short10k);
    }

    private sealed class RecordingCanvas : IUiCanvas
    {
        public List<(string Text, float Y)> Lines { get; } = [];

        public long MeasuredCharacters { get; private set; }

        public void FillRect(UiRect rect, UiColor color) { }

        public void StrokeRect(UiRect rect, float thickness, UiColor color) { }

        public void DrawText(string text, float x, float y, float size, UiColor color) => Lines.Add((text, y));

        public (float Width, float Height) MeasureText(string text, float size)
        {
            MeasuredCharacters += text.Length;
            return (text.Length * size / 2, size);
        }

        public void DrawSprite(Bundles.TextureImage texture, Resources.SpriteRect source, UiRect destination) { }
    }
}
