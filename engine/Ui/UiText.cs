namespace Pellory.Engine.Ui;

/// <summary>
/// A text label; line breaks start new lines. Text that keeps growing (a message list, a log) is
/// added with <see cref="Append"/>, which does not copy what the label already holds, and drawn
/// with <see cref="ShowLastLines"/>, which cuts out only the lines that fit.
/// </summary>
public sealed class UiText : UiElement
{
    /// <summary>Rows scrolled per step of the mouse wheel.</summary>
    public const int RowsPerWheelStep = 3;

    private const string Ellipsis = "…";
    // The first part measured when fitting a row: about what a narrow row holds.
    private const int FirstFitProbe = 32;
    // Appends not yet measured while scrolled back, past which each counts as its line breaks
    // (so a label that is never drawn keeps no list of them).
    private const int MaxUnmeasuredAppends = 256;

    // The text is what was set plus what was appended since; it is joined only when read.
    private readonly List<string> _appended = [];
    private string _text = "";
    private readonly List<RichText.Run> _runs = [];
    private readonly List<UiColor> _colorStack = [];
    // What the last draw drew, and what it depended on: a frame that changes none of it draws the
    // same pieces again without cutting, parsing and measuring the lines anew.
    private readonly List<(string Text, float X, float Y, UiColor Color)> _drawn = [];
    private readonly List<(string Text, float X, int Row, UiColor Color)> _rows = [];
    // Text appended while scrolled back, with the unfinished line it continued: the rows it adds
    // move the view back as far, so the rows being read stay in place.
    private readonly List<(string Continued, string Appended)> _appendedWhileScrolledBack = [];
    private LayoutKey? _drawnFor;
    private int _version;

    public string Text
    {
        get
        {
            if (_appended.Count > 0)
            {
                _text = string.Concat(_text, string.Concat(_appended));
                _appended.Clear();
            }
            return _text;
        }
        set
        {
            _appended.Clear();
            _appendedWhileScrolledBack.Clear();
            _text = value ?? "";
            _version++;
        }
    }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>
    /// When set, only the last lines that fit in the height of <see cref="UiElement.Bounds"/> are
    /// drawn, so text that keeps growing (a message list, a log) stays inside its area.
    /// </summary>
    public bool ShowLastLines { get; set; }

    /// <summary>
    /// With <see cref="ShowLastLines"/>: how many rows before the last ones the drawn rows end. A
    /// draw that finds fewer rows before them lowers it to what there is; text appended while it is
    /// above 0 raises it by the rows added, so the rows being read stay in view.
    /// </summary>
    public int ScrollBack { get; set; }

    /// <summary>With <see cref="ShowLastLines"/>: the mouse wheel over the text scrolls it, <see cref="RowsPerWheelStep"/> rows a step.</summary>
    public bool ScrollsWithWheel { get; set; }

    /// <summary>When set, the colour tags of rich text colour what they enclose (see <see cref="Ui.RichText"/>).</summary>
    public bool RichText { get; set; }

    /// <summary>When set, a line wider than the bounds ends in an ellipsis instead of running past them.</summary>
    public bool EllipsizeLongLines { get; set; }

    /// <summary>
    /// When set, a line wider than the bounds goes on over further rows, broken after a space where
    /// one fits, inside a word where none does; it wins over <see cref="EllipsizeLongLines"/>.
    /// </summary>
    public bool WrapLongLines { get; set; }

    /// <summary>How many lines fit in the height of the bounds.</summary>
    public int VisibleLineCount => Math.Max(1, (int)(Bounds.Height / LineHeight));

    private float LineHeight => FontSize * 1.25f;

    /// <summary>Adds text at the end without copying what the label holds.</summary>
    public void Append(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (ShowLastLines && ScrollBack > 0) KeepViewOnAppend(text);
        _appended.Add(text);
        _version++;
    }

    protected override void Update()
    {
        if (!ScrollsWithWheel || !ShowLastLines || Input.WheelSteps == 0 || !Bounds.Contains(Input.PointerPosition)) return;
        var scrolled = Math.Max(0, ScrollBack + (int)Math.Round(Input.WheelSteps * RowsPerWheelStep));
        // Unwrapped lines are one row each, so the first line's place is known without drawing.
        if (!WrapLongLines) scrolled = Math.Min(scrolled, Math.Max(0, LineCount() - VisibleLineCount));
        ScrollBack = scrolled;
    }

    protected internal override void Draw(IUiCanvas canvas)
    {
        if (_drawnFor != Key(canvas))
        {
            _drawn.Clear();
            Layout(canvas);
            // The layout may have lowered the scroll to what there is.
            _drawnFor = Key(canvas);
        }
        foreach (var (text, x, y, color) in _drawn) canvas.DrawText(text, x, y, FontSize, color);
    }

    private LayoutKey Key(IUiCanvas canvas) =>
        new(canvas, _version, Bounds, FontSize, Color, ShowLastLines, ScrollBack, RichText, EllipsizeLongLines, WrapLongLines);

    private void Layout(IUiCanvas canvas)
    {
        if (_appendedWhileScrolledBack.Count > 0)
        {
            foreach (var (continued, appended) in _appendedWhileScrolledBack)
                ScrollBack += RowCount(canvas, continued + appended) - RowCount(canvas, continued);
            _appendedWhileScrolledBack.Clear();
        }
        if (ShowLastLines && _text.Length == 0 && _appended.Count == 0) return;
        if (WrapLongLines)
        {
            LayoutWrapped(canvas);
            return;
        }
        string text;
        if (ShowLastLines)
        {
            text = LastLines(VisibleLineCount + Math.Max(0, ScrollBack), out var lineCount);
            // Scrolled back no further than to the first lines: the view stays full.
            text = DropLastLines(text, Math.Min(ScrollBack, Math.Max(0, lineCount - VisibleLineCount)));
        }
        else text = Text;
        var y = Bounds.Y;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            var (start, length) = line.GetOffsetAndLength(text.Length);
            DrawLine(canvas, text, start, length, y);
            y += LineHeight;
        }
    }

    private void DrawLine(IUiCanvas canvas, string text, int start, int length, float y)
    {
        if (!RichText && !EllipsizeLongLines)
        {
            // A one-line text is drawn as it is, without a copy.
            _drawn.Add((length == text.Length ? text : text.Substring(start, length), Bounds.X, y, Color));
            return;
        }
        var line = text.AsSpan(start, length);
        ParseRuns(line);
        if (_runs.Count == 0) _drawn.Add(("", Bounds.X, y, Color));
        var x = Bounds.X;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var piece = line.Slice(run.Start, run.Length).ToString();
            var width = canvas.MeasureText(piece, FontSize).Width;
            if (EllipsizeLongLines && x + width > Bounds.Right)
            {
                _drawn.Add((Fit(canvas, piece, Bounds.Right - x - canvas.MeasureText(Ellipsis, FontSize).Width) + Ellipsis, x, y, run.Color));
                return;
            }
            _drawn.Add((piece, x, y, run.Color));
            x += width;
        }
    }

    /// <summary>
    /// Lays out the lines in rows no wider than the bounds and, with <see cref="ShowLastLines"/>,
    /// draws the last rows that fit, <see cref="ScrollBack"/> rows before the end. Every line takes at
    /// least one row, so the last lines as many as the rows wanted hold all the rows needed.
    /// </summary>
    private void LayoutWrapped(IUiCanvas canvas)
    {
        var visible = VisibleLineCount;
        var wanted = visible + Math.Max(0, ScrollBack);
        var lineCount = 0;
        var text = ShowLastLines ? LastLines(wanted, out lineCount) : Text;
        _rows.Clear();
        var rowCount = 0;
        foreach (var line in text.AsSpan().Split('\n'))
        {
            var (start, length) = line.GetOffsetAndLength(text.Length);
            rowCount = WrapLine(canvas, text.AsSpan(start, length), rowCount, _rows);
        }
        int first = 0, end = rowCount;
        if (ShowLastLines)
        {
            // Only with every line in hand can the rows run out before the scroll does.
            if (lineCount < wanted) ScrollBack = Math.Min(Math.Max(0, ScrollBack), Math.Max(0, rowCount - visible));
            end = rowCount - Math.Max(0, ScrollBack);
            first = Math.Max(0, end - visible);
        }
        foreach (var (piece, x, row, color) in _rows)
            if (row >= first && row < end) _drawn.Add((piece, x, Bounds.Y + (row - first) * LineHeight, color));
        _rows.Clear();
    }

    /// <summary>
    /// Adds one line's pieces to <paramref name="rows"/> from row <paramref name="row"/> on, and
    /// returns the row after its last; an empty line takes a row too.
    /// </summary>
    private int WrapLine(IUiCanvas canvas, ReadOnlySpan<char> line, int row, List<(string Text, float X, int Row, UiColor Color)>? rows)
    {
        ParseRuns(line);
        var x = 0f;
        var width = Bounds.Width;
        var rowStarted = false;
        foreach (var run in _runs)
        {
            // The run is walked by offset: a long line is never copied once a row.
            var piece = line.Slice(run.Start, run.Length).ToString();
            var at = 0;
            while (at < piece.Length)
            {
                var rest = piece.Length - at;
                var fits = FitLength(canvas, piece, at, width - x);
                if (fits == rest)
                {
                    var last = at == 0 ? piece : piece[at..];
                    rows?.Add((last, Bounds.X + x, row, run.Color));
                    x += canvas.MeasureText(last, FontSize).Width;
                    rowStarted = true;
                    break;
                }
                var space = fits > 0 ? piece.LastIndexOf(' ', at + fits - 1, fits) - at : -1;
                // After the last space that fits; a word that does not fit a row already begun
                // starts the next one; a word wider than a whole row is cut where the row ends,
                // after one character at least.
                var cut = space >= 0 ? space + 1
                    : rowStarted ? 0
                    : Math.Max(fits, char.IsHighSurrogate(piece[at]) && rest > 1 ? 2 : 1);
                if (cut > 0) rows?.Add((piece.Substring(at, cut), Bounds.X + x, row, run.Color));
                at += cut;
                row++;
                x = 0;
                rowStarted = false;
            }
        }
        return row + 1;
    }

    /// <summary>How many rows the text takes (its closing line break starts none), laid out as the label lays out its lines.</summary>
    private int RowCount(IUiCanvas canvas, string text)
    {
        if (text.Length == 0) return 0;
        var content = text.AsSpan(0, text[^1] == '\n' ? text.Length - 1 : text.Length);
        if (!WrapLongLines) return content.Count('\n') + 1;
        var rows = 0;
        foreach (var line in content.Split('\n'))
            rows = WrapLine(canvas, content[line], rows, rows: null);
        return rows;
    }

    private void ParseRuns(ReadOnlySpan<char> line)
    {
        if (RichText)
        {
            Ui.RichText.Parse(line, Color, _runs, _colorStack);
            return;
        }
        _runs.Clear();
        if (line.Length > 0) _runs.Add(new RichText.Run(0, line.Length, Color));
    }

    /// <summary>
    /// The text cut to at most <paramref name="maxLength"/> UTF-16 units, never splitting a surrogate
    /// pair, and ending in an ellipsis where it was cut: what a label shows of a line that came from
    /// outside, whose length nothing else bounds.
    /// </summary>
    public static string Shorten(string text, int maxLength) =>
        text.Length <= maxLength ? text
        : text[..(char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength)] + Ellipsis;

    /// <summary>The longest start of the text that fits the width, never splitting a surrogate pair.</summary>
    private string Fit(IUiCanvas canvas, string text, float width) => text[..FitLength(canvas, text, 0, width)];

    /// <summary>How much of the text from <paramref name="start"/> on fits the width, never splitting a surrogate pair.</summary>
    private int FitLength(IUiCanvas canvas, string text, int start, float width)
    {
        // Widths grow with the part's length. Parts of doubling length are measured until one is too
        // wide, so a row costs measures in proportion to what fits in it, not to the whole rest of a
        // long line; the longest part that fits is then found by halving.
        var rest = text.Length - start;
        int fits = 0, tooWide;
        for (var length = Math.Min(rest, FirstFitProbe); ; length = Math.Min(rest, length * 2))
        {
            if (canvas.MeasureText(length == text.Length ? text : text.Substring(start, length), FontSize).Width > width)
            {
                tooWide = length;
                break;
            }
            fits = length;
            if (length == rest) return length;
        }
        while (tooWide - fits > 1)
        {
            var middle = (fits + tooWide) / 2;
            if (canvas.MeasureText(text.Substring(start, middle), FontSize).Width <= width) fits = middle;
            else tooWide = middle;
        }
        if (fits > 0 && char.IsHighSurrogate(text[start + fits - 1])) fits--;
        return fits;
    }

    /// <summary>
    /// The last <paramref name="wanted"/> lines, or all when there are fewer, read from the end of
    /// what was set and appended; a closing line break starts no line worth a row. Only these lines
    /// are copied, so a long message list costs no more each frame than a short one.
    /// </summary>
    private string LastLines(int wanted, out int lineCount)
    {
        var pieces = new List<string>();
        var breaks = 0;
        var started = false;
        string? cut = null;
        for (var p = _appended.Count; p >= 0 && cut is null; p--)
        {
            var piece = p == 0 ? _text : _appended[p - 1];
            var end = piece.Length;
            // The text's last character, if a line break, closes the last line rather than starting one.
            if (!started && end > 0)
            {
                started = true;
                if (piece[end - 1] == '\n') end--;
            }
            var searched = piece.AsSpan(0, end);
            int found;
            while ((found = searched.LastIndexOf('\n')) >= 0)
            {
                if (++breaks == wanted)
                {
                    cut = piece[(found + 1)..end];
                    break;
                }
                searched = searched[..found];
            }
            if (cut is null) pieces.Add(end == piece.Length ? piece : piece[..end]);
        }
        if (cut is not null) pieces.Add(cut);
        pieces.Reverse();
        lineCount = cut is null ? breaks + 1 : wanted;
        return string.Concat(pieces);
    }

    /// <summary>The lines without the last <paramref name="count"/> of them.</summary>
    private static string DropLastLines(string lines, int count)
    {
        if (count <= 0) return lines;
        var keep = lines.Length;
        for (var dropped = 0; dropped < count && keep > 0; dropped++)
        {
            var lineBreak = lines.LastIndexOf('\n', keep - 1);
            keep = lineBreak < 0 ? 0 : lineBreak;
        }
        return lines[..keep];
    }

    /// <summary>How many lines the text holds; a closing line break starts none.</summary>
    private int LineCount()
    {
        var text = Text;
        if (text.Length == 0) return 0;
        return text.AsSpan().Count('\n') + (text[^1] == '\n' ? 0 : 1);
    }

    private void KeepViewOnAppend(string text)
    {
        if (_appendedWhileScrolledBack.Count >= MaxUnmeasuredAppends)
        {
            foreach (var (continued, appended) in _appendedWhileScrolledBack) ScrollBack += (continued + appended).AsSpan().Count('\n');
            _appendedWhileScrolledBack.Clear();
        }
        _appendedWhileScrolledBack.Add((UnfinishedLine(), text));
    }

    /// <summary>The text after the last line break: the line that appended text continues.</summary>
    private string UnfinishedLine()
    {
        var tail = new List<string>();
        for (var p = _appended.Count; p >= 0; p--)
        {
            var piece = p == 0 ? _text : _appended[p - 1];
            var lineBreak = piece.LastIndexOf('\n');
            if (lineBreak >= 0)
            {
                tail.Add(piece[(lineBreak + 1)..]);
                break;
            }
            tail.Add(piece);
        }
        tail.Reverse();
        return string.Concat(tail);
    }

    private readonly record struct LayoutKey(
        IUiCanvas Canvas, int Version, UiRect Bounds, float FontSize, UiColor Color, bool ShowLastLines, int ScrollBack, bool RichText, bool Ellipsize, bool Wrap);
}
