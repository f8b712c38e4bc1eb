using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Vantor.Network.Feature;

namespace Pellory.Samples.Host;

/// <summary>
/// Shows the latest lines of the engine log in a text of the window: the scenes' errors beside
/// what authentication and chat report, errors in red and warnings in amber. A line is shown as it
/// was written, letter for letter: it carries what players and servers sent (messages, nicknames,
/// reply bodies, typed input), and a colour tag among that is their text, not the code's. The one
/// piece of colour markup the services write, the posting layer's failure headline, is drawn as
/// colour. The mouse wheel over the panel scrolls back through the kept lines. Lines may arrive
/// from any thread; the text changes on the main thread only.
/// </summary>
public sealed class LogPanel(UiText text) : Component, ILogSink
{
    public const int KeptLines = 100;

    /// <summary>The longest line kept, in UTF-16 units; the panel shows far less, and a longer one ends in an ellipsis.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>
    /// The services' own lines that carry colour markup, as the first line of a message. The log does
    /// not tell which part of a line came from outside, so markup anywhere else is shown as written.
    /// </summary>
    private static readonly string[] MarkedUpHeadlines = [FeaturePost.FailedHeadline];

    public static readonly UiColor ErrorColor = new(255, 92, 92);
    public static readonly UiColor WarningColor = new(255, 176, 32);

    // Each line as written, and as the panel's markup shows it.
    private readonly Queue<(string Line, string Shown)> _lines = new();
    private int _newLines;

    /// <summary>The kept lines, oldest first, as written (without colour).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines.Select(l => l.Line)]; }
    }

    /// <summary>How many lines the panel is scrolled back from the newest.</summary>
    public int ScrollBack => text.ScrollBack;

    public void Write(in LogEntry entry)
    {
        var message = entry.Message;
        var headline = Array.Find(MarkedUpHeadlines, h => message.StartsWith(h, StringComparison.Ordinal)
            && (message.Length == h.Length || message[h.Length] is '\n' or '\r'));
        var prefix = entry.Level == LogLevel.Information ? "" : $"[{entry.Level}] ";
        var line = prefix + message;
        line = UiText.Shorten(line, MaxLineLength).ReplaceLineEndings(" ");
        var marked = headline is null ? 0 : Math.Min(line.Length, prefix.Length + headline.Length);
        var shown = line[..marked] + RichText.Escape(line[marked..]);
        shown = entry.Level switch
        {
            LogLevel.Error or LogLevel.Exception => Tagged(ErrorColor, shown),
            LogLevel.Warning => Tagged(WarningColor, shown),
            _ => shown,
        };
        lock (_lines)
        {
            _lines.Enqueue((line, shown));
            while (_lines.Count > KeptLines) _lines.Dequeue();
            _newLines++;
        }
    }

    protected override void Awake() => EngineLog.AddSink(this);

    protected override void Update()
    {
        int count;
        lock (_lines)
        {
            count = _lines.Count;
            if (_newLines > 0)
            {
                // A reader scrolled back keeps the lines in view that he is reading.
                if (text.ScrollBack > 0) text.ScrollBack += _newLines;
                _newLines = 0;
                text.Text = string.Join('\n', _lines.Select(l => l.Shown));
            }
        }
        text.ScrollBack = Math.Clamp(text.ScrollBack, 0, Math.Max(0, count - text.VisibleLineCount));
    }

    protected override void OnDestroy() => EngineLog.RemoveSink(this);

    private static string Tagged(UiColor color, string shown) =>
        string.Create(CultureInfo.InvariantCulture, $"<color=#{color.R:X2}{color.G:X2}{color.B:X2}>{shown}</color>");
}
