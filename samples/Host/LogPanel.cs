using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Pellory.Samples.Host;

/// <summary>
/// Shows the latest lines of the engine log in a text of the window: the scenes' errors beside
/// what authentication and chat report, errors in red and warnings in amber, and the colour tags
/// that lines carry as colour. The mouse wheel over the panel scrolls back through the kept lines.
/// Lines may arrive from any thread; the text changes on the main thread only.
/// </summary>
public sealed class LogPanel(UiText text) : Component, ILogSink
{
    public const int KeptLines = 100;

    /// <summary>The longest line kept, in UTF-16 units; the panel shows far less, and a longer one ends in an ellipsis.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Lines scrolled per step of the mouse wheel.</summary>
    public const int LinesPerWheelStep = 3;

    public static readonly UiColor ErrorColor = new(255, 92, 92);
    public static readonly UiColor WarningColor = new(255, 176, 32);

    private readonly Queue<(LogLevel Level, string Line)> _lines = new();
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
        var line = entry.Level == LogLevel.Information ? entry.Message : $"[{entry.Level}] {entry.Message}";
        if (line.Length > MaxLineLength) line = line[..(char.IsHighSurrogate(line[MaxLineLength - 1]) ? MaxLineLength - 1 : MaxLineLength)] + "…";
        line = line.ReplaceLineEndings(" ");
        lock (_lines)
        {
            _lines.Enqueue((entry.Level, line));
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
                text.Text = string.Join('\n', _lines.Select(Colored));
            }
        }
        if (Engine.Input.WheelSteps != 0 && text.Bounds.Contains(Engine.Input.PointerPosition))
            text.ScrollBack += (int)Math.Round(Engine.Input.WheelSteps * LinesPerWheelStep);
        text.ScrollBack = Math.Clamp(text.ScrollBack, 0, Math.Max(0, count - text.VisibleLineCount));
    }

    protected override void OnDestroy() => EngineLog.RemoveSink(this);

    private static string Colored((LogLevel Level, string Line) entry) => entry.Level switch
    {
        LogLevel.Error or LogLevel.Exception => Tagged(ErrorColor, entry.Line),
        LogLevel.Warning => Tagged(WarningColor, entry.Line),
        _ => entry.Line,
    };

    private static string Tagged(UiColor color, string line) =>
        string.Create(CultureInfo.InvariantCulture, $"<color=#{color.R:X2}{color.G:X2}{color.B:X2}>{line}</color>");
}
