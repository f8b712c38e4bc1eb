using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Pellory.Samples.Host;

/// <summary>
/// Shows the latest lines of the engine log in a text of the window: the scenes' errors beside
/// what authentication and chat report. Lines may arrive from any thread; the text changes on
/// the main thread only.
/// </summary>
public sealed class LogPanel(UiText text) : Component, ILogSink
{
    public const int KeptLines = 100;

    private readonly Queue<string> _lines = new();
    private bool _changed;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public void Write(in LogEntry entry)
    {
        var line = entry.Level == LogLevel.Information ? entry.Message : $"[{entry.Level}] {entry.Message}";
        line = line.ReplaceLineEndings(" ");
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > KeptLines) _lines.Dequeue();
            _changed = true;
        }
    }

    protected override void Awake() => EngineLog.AddSink(this);

    protected override void Update()
    {
        lock (_lines)
        {
            if (!_changed) return;
            _changed = false;
            text.Text = string.Join('\n', _lines);
        }
    }

    protected override void OnDestroy() => EngineLog.RemoveSink(this);
}
