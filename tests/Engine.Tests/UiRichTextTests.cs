using Pellory.Engine.Ui;

namespace Pellory.Engine.Tests;

/// <summary>Colour tags, long lines, scrolling back and appending in the engine's UI text.</summary>
public class UiRichTextTests
{
    private static readonly UiColor Base = new(1, 2, 3);
    private static readonly UiColor Red = new(255, 0, 0);
    private static readonly UiColor Amber = new(255, 176, 32);

    public static TheoryData<string, string[], UiColor[]> Lines => new()
    {
        { "plain", ["plain"], [Base] },
        { "Post <color=red>failed</color> twice", ["Post ", "failed", " twice"], [Base, Red, Base] },
        { "<color=#FFB020>warn <color=red>bad</color> more</color>", ["warn ", "bad", " more"], [Amber, Red, Amber] },
        { "<COLOR=\"red\">x</COLOR>", ["x"], [Red] },
        { "<color=#FFB020FF>open to the end", ["open to the end"], [Amber] },
        // What is not a known tag stays text.
        { "<color=nosuch>a</color>", ["<color=nosuch>a</color>"], [Base] },
        { "a </color> b", ["a </color> b"], [Base] },
        { "<color=#12345>a", ["<color=#12345>a"], [Base] },
        { "<color=red", ["<color=red"], [Base] },
        { "1 < 2 <b>bold</b>", ["1 < 2 <b>bold</b>"], [Base] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ColourTagsColourWhatTheyEncloseAndAnythingElseStaysText(string line, string[] texts, UiColor[] colors)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, line, richText: true);
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(texts, canvas.Drawn.Select(d => d.Text));
        Assert.Equal(colors, canvas.Drawn.Select(d => d.Color));
    }

    [Theory]
    // 10 px per character in a 100 px label: 10 characters fit, the ellipsis takes one of them.
    [InlineData("0123456789", new[] { "0123456789" })]
    [InlineData("0123456789A", new[] { "012345678…" })]
    [InlineData("<color=red>01234</color>56789AB", new[] { "01234", "5678…" })]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀", new[] { "😀😀😀😀😀😀😀😀😀…" })]
    public void ALineWiderThanTheLabelEndsInAnEllipsis(string line, string[] drawn)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, line, richText: true);
        label.EllipsizeLongLines = true;
        label.FontSize = 20;
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(drawn, canvas.Drawn.Select(d => d.Text));
        Assert.True(canvas.Drawn.Sum(d => canvas.MeasureText(d.Text, 20).Width) <= 100);
    }

    [Theory]
    // Two lines fit; the text holds five.
    [InlineData(0, new[] { "4", "5" })]
    [InlineData(1, new[] { "3", "4" })]
    [InlineData(3, new[] { "1", "2" })]
    [InlineData(9, new[] { "1", "2" })]
    public void ScrollingBackShowsEarlierLinesButNoFurtherThanTheFirst(int scrollBack, string[] drawn)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, "1\n2\n3", richText: false);
        label.Append("\n4\n");
        label.Append("5\n");
        label.ShowLastLines = true;
        label.ScrollBack = scrollBack;
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(drawn, canvas.Drawn.Select(d => d.Text));
    }

    [Fact]
    public void AppendedTextIsPartOfTheTextAndOfTheLastLines()
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, "first\n", richText: false);
        label.ShowLastLines = true;
        for (var i = 0; i < 1000; i++) label.Append($"line {i}\n");
        var canvas = new RecordingCanvas();

        label.Draw(canvas);
        Assert.Equal(["line 998", "line 999"], canvas.Drawn.Select(d => d.Text));
        Assert.StartsWith("first\nline 0\nline 1\n", label.Text, StringComparison.Ordinal);
        Assert.EndsWith("line 999\n", label.Text, StringComparison.Ordinal);

        label.Text = "reset";
        label.Append(" and more");
        Assert.Equal("reset and more", label.Text);
    }

    [Fact]
    public void AFrameDrawsWhatChangedSinceTheLastOne()
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, "1\n2\n", richText: true);
        label.ShowLastLines = true;
        var canvas = new RecordingCanvas();
        string[] Draw()
        {
            canvas.Drawn.Clear();
            label.Draw(canvas);
            return [.. canvas.Drawn.Select(d => d.Text)];
        }

        Assert.Equal(["1", "2"], Draw());
        Assert.Equal(["1", "2"], Draw());
        label.Append("<color=red>3</color>\n");
        Assert.Equal(["2", "3"], Draw());
        label.ScrollBack = 1;
        Assert.Equal(["1", "2"], Draw());
        label.Bounds = label.Bounds with { Height = 30 };
        Assert.Equal(["2"], Draw());
        label.Text = "new";
        Assert.Equal(["new"], Draw());
    }

    private static UiText Label(GameEngine engine, string text, bool richText) =>
        engine.Scenes.CreateObject("label").AddComponent(new UiText
        {
            Text = text,
            FontSize = 20,
            Color = Base,
            RichText = richText,
            Bounds = new UiRect(0, 0, 100, 60),
        });

    /// <summary>Every character 10 px wide at size 20, as a fixed-width font.</summary>
    private sealed class RecordingCanvas : IUiCanvas
    {
        public List<(string Text, UiColor Color)> Drawn { get; } = [];

        public void FillRect(UiRect rect, UiColor color) { }

        public void StrokeRect(UiRect rect, float thickness, UiColor color) { }

        public void DrawText(string text, float x, float y, float size, UiColor color) => Drawn.Add((text, color));

        public (float Width, float Height) MeasureText(string text, float size) =>
            (new System.Globalization.StringInfo(text).LengthInTextElements * size / 2, size);

        public void DrawSprite(Bundles.TextureImage texture, Resources.SpriteRect source, UiRect destination) { }
    }
}
