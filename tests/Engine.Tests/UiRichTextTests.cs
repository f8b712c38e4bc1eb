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
    [InlineData("<color=green>green</color>")]
    [InlineData("a </color> b <COLOR=red>c")]
    [InlineData("<<color=red>>")]
    [InlineData("<")]
    [InlineData("1 << 2 <color=#FF000080>x</color>")]
    public void EscapedTextIsDrawnLetterForLetterInTheColourAroundIt(string outside)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, "<color=#FFB020>" + RichText.Escape(outside) + "</color>", richText: true);
        label.Bounds = label.Bounds with { Width = 1000 };
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(outside, string.Concat(canvas.Drawn.Select(d => d.Text)));
        Assert.All(canvas.Drawn, d => Assert.Equal(Amber, d.Color));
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

    public static TheoryData<string, string[], int[]> WrappedLines => new()
    {
        // 10 characters fit a row: a row breaks after its last space that fits.
        { "hello world", ["hello ", "world"], [0, 1] },
        { "0123456789", ["0123456789"], [0] },
        // A word wider than a row is cut where the row ends; one that only does not fit after others starts the next row.
        { "abcdefghijklmno", ["abcdefghij", "klmno"], [0, 1] },
        { "ab abcdefghijkl", ["ab ", "abcdefghij", "kl"], [0, 1, 2] },
        { "😀😀😀😀😀😀😀😀😀😀😀", ["😀😀😀😀😀😀😀😀😀😀", "😀"], [0, 1] },
        { "<color=red>red</color> and more words", ["red", " and ", "more words"], [0, 0, 1] },
        // Every line starts a row of its own, an empty one too.
        { "a\n\nb c d e f g h", ["a", "b c d e f ", "g h"], [0, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(WrappedLines))]
    public void AWrappedLineGoesOnOverRowsNoWiderThanTheLabel(string text, string[] drawn, int[] rows)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = Label(engine, text, richText: true);
        label.WrapLongLines = true;
        label.EllipsizeLongLines = true;
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(drawn, canvas.Drawn.Select(d => d.Text));
        Assert.Equal(rows, canvas.Drawn.Select(d => (int)(d.Y / 25)));
        Assert.All(canvas.Drawn, d => Assert.True(d.X + canvas.MeasureText(d.Text, 20).Width <= 100));
    }

    [Theory]
    // The text's rows: "one two ", "three ", "four five", "six"; two fit.
    [InlineData(0, new[] { "four five", "six" }, 0)]
    [InlineData(1, new[] { "three ", "four five" }, 1)]
    [InlineData(2, new[] { "one two ", "three " }, 2)]
    // No further back than the first row: the scroll comes down to what there is.
    [InlineData(9, new[] { "one two ", "three " }, 2)]
    public void ScrollingBackAWrappedTextGoesByRows(int scrollBack, string[] drawn, int scrolledTo)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = WrappedLastLines(engine, "one two three four five\nsix");
        label.ScrollBack = scrollBack;
        var canvas = new RecordingCanvas();

        label.Draw(canvas);

        Assert.Equal(drawn, canvas.Drawn.Select(d => d.Text));
        Assert.Equal(scrolledTo, label.ScrollBack);
    }

    [Theory]
    [InlineData("\nseven eight nine ten")]
    [InlineData(" more and more and more\nlines\n")]
    [InlineData("\n")]
    public void TextAppendedWhileScrolledBackLeavesTheRowsBeingReadInView(string appended)
    {
        using var engine = GameEngine.CreateHeadless();
        var label = WrappedLastLines(engine, "one two three four five\nsix");
        label.ScrollBack = 1;
        var canvas = new RecordingCanvas();
        label.Draw(canvas);
        var before = canvas.Drawn.Select(d => d.Text).ToArray();

        canvas.Drawn.Clear();
        label.Append(appended);
        label.Draw(canvas);

        Assert.Equal(["three ", "four five"], before);
        Assert.Equal(before, canvas.Drawn.Select(d => d.Text));
    }

    [Fact]
    public void TheWheelOverALabelThatScrollsWithItScrollsItByRows()
    {
        using var engine = GameEngine.CreateHeadless();
        var label = WrappedLastLines(engine, "1\n2\n3\n4\n5\n6\n7\n8");
        label.ScrollsWithWheel = true;
        label.WrapLongLines = false;
        void Wheel(float steps)
        {
            engine.Input.SimulateWheel(steps);
            engine.Tick();
        }

        engine.Input.SimulateClick(new System.Numerics.Vector2(500, 10));
        engine.Tick();
        Wheel(1);
        Assert.Equal(0, label.ScrollBack);
        engine.Input.SimulateClick(new System.Numerics.Vector2(10, 10));
        engine.Tick();
        Wheel(1);
        Assert.Equal(UiText.RowsPerWheelStep, label.ScrollBack);
        // Eight lines, two in view: six back at most.
        Wheel(5);
        Assert.Equal(6, label.ScrollBack);
        Wheel(-1);
        Assert.Equal(6 - UiText.RowsPerWheelStep, label.ScrollBack);
        Wheel(-10);
        Assert.Equal(0, label.ScrollBack);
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

    private static UiText WrappedLastLines(GameEngine engine, string text)
    {
        var label = Label(engine, text, richText: false);
        label.WrapLongLines = true;
        label.ShowLastLines = true;
        return label;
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
        public List<(string Text, UiColor Color, float X, float Y)> Drawn { get; } = [];

        public void FillRect(UiRect rect, UiColor color) { }

        public void StrokeRect(UiRect rect, float thickness, UiColor color) { }

        public void DrawText(string text, float x, float y, float size, UiColor color) => Drawn.Add((text, color, x, y));

        public (float Width, float Height) MeasureText(string text, float size) =>
            (new System.Globalization.StringInfo(text).LengthInTextElements * size / 2, size);

        public void DrawSprite(Bundles.TextureImage texture, Resources.SpriteRect source, UiRect destination) { }
    }
}
