namespace Pellory.Engine.Ui;

/// <summary>
/// A text label; line breaks start new lines. Text that keeps growing (a message list, a log) is
/// added with <see cref="Append"/>, which does not copy what the label already holds, and drawn
/// with <see cref="ShowLastLines"/>, which cuts out only the lines that fit.
/// </summary>
public sealed class UiText : UiElement
{
    private const string Ellipsis = "…";

    // The text is what was set plus what was appended since; it is joined only when read.
    private readonly List<string> _appended = [];
    private string _text = "";
    private readonly List<RichText.Run> _runs = [];
    private readonly List<UiColor> _colorStack = [];
    // What the last draw drew, and what it depended on: a frame that changes none of it draws the
    // same pieces again without cutting, parsing and measuring the lines anew.
    private readonly List<(string Text, float X, float Y, UiColor Color)> _drawn = [];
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

    /// <summary>With <see cref="ShowLastLines"/>: how many lines before the last ones the drawn lines end.</summary>
    public int ScrollBack { get; set; }

    /// <summary>When set, the colour tags of rich text colour what they enclose (see <see cref="Ui.RichText"/>).</summary>
    public bool RichText { get; set; }

    /// <summary>When set, a line wider than the bounds ends in an ellipsis instead of running past them.</summary>
    public bool EllipsizeLongLines { get; set; }

    /// <summary>How many lines fit in the height of the bounds.</summary>
    public int VisibleLineCount => Math.Max(1, (int)(Bounds.Height / LineHeight));

    private float LineHeight => FontSize * 1.25f;

    /// <summary>Adds text at the end without copying what the label holds.</summary>
    public void Append(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _appended.Add(text);
        _version++;
    }

    protected internal override void Draw(IUiCanvas canvas)
    {
        var key = new LayoutKey(canvas, _version, Bounds, FontSize, Color, ShowLastLines, ScrollBack, RichText, EllipsizeLongLines);
        if (_drawnFor != key)
        {
            _drawn.Clear();
            Layout(canvas);
            _drawnFor = key;
        }
        foreach (var (text, x, y, color) in _drawn) canvas.DrawText(text, x, y, FontSize, color);
    }

    private void Layout(IUiCanvas canvas)
    {
        if (ShowLastLines && _text.Length == 0 && _appended.Count == 0) return;
        var text = ShowLastLines ? LastLines() : Text;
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
        if (RichText) Ui.RichText.Parse(line, Color, _runs, _colorStack);
        else
        {
            _runs.Clear();
            if (length > 0) _runs.Add(new RichText.Run(0, length, Color));
        }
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

    /// <summary>The longest start of the text that fits the width, never splitting a surrogate pair.</summary>
    private string Fit(IUiCanvas canvas, string text, float width)
    {
        // Widths grow with the part's length, so the longest part that fits is found by halving.
        int fits = 0, tooWide = text.Length;
        while (tooWide - fits > 1)
        {
            var middle = (fits + tooWide) / 2;
            if (canvas.MeasureText(text[..middle], FontSize).Width <= width) fits = middle;
            else tooWide = middle;
        }
        if (fits > 0 && char.IsHighSurrogate(text[fits - 1])) fits--;
        return text[..fits];
    }

    /// <summary>
    /// The last lines that fit, <see cref="ScrollBack"/> lines before the end, read from the end of
    /// what was set and appended; a closing line break starts no line worth a row. Only these lines
    /// are copied, so a long message list costs no more each frame than a short one.
    /// </summary>
    private string LastLines()
    {
        var wanted = VisibleLineCount + Math.Max(0, ScrollBack);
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
        var lines = string.Concat(pieces);
        // Scrolled back no further than to the first lines: the view stays full.
        var lineCount = cut is null ? breaks + 1 : wanted;
        var scrolled = Math.Min(ScrollBack, Math.Max(0, lineCount - VisibleLineCount));
        if (scrolled <= 0) return lines;
        // Drop the lines scrolled past at the end.
        var keep = lines.Length;
        for (var dropped = 0; dropped < scrolled && keep > 0; dropped++)
        {
            var lineBreak = lines.LastIndexOf('\n', keep - 1);
            keep = lineBreak < 0 ? 0 : lineBreak;
        }
        return lines[..keep];
    }

    private readonly record struct LayoutKey(
        IUiCanvas Canvas, int Version, UiRect Bounds, float FontSize, UiColor Color, bool ShowLastLines, int ScrollBack, bool RichText, bool Ellipsize);
}
