namespace Pellory.Engine.Log;

/// <summary>
/// Keeps log lines in memory so tests can read what was logged. Registers itself on creation and
/// unregisters on dispose. With <paramref name="currentFlowOnly"/>, it keeps only lines written from
/// the creating test's own async flow, so tests running in parallel do not see each other's lines.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private static readonly AsyncLocal<object?> FlowTag = new();
    private readonly object _tag = new();
    private readonly bool _currentFlowOnly;
    private readonly List<LogEntry> _entries = [];

    public MemoryLogSink(bool currentFlowOnly = false)
    {
        _currentFlowOnly = currentFlowOnly;
        if (currentFlowOnly) FlowTag.Value = _tag;
        EngineLog.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return [.. _entries]; }
    }

    /// <summary>The kept lines' messages; a message logged as none reads as empty text here.</summary>
    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>A sink for one flow keeps only that flow's lines, so other flows need not build theirs for it.</summary>
    public bool Accepts(LogLevel level) => !_currentFlowOnly || ReferenceEquals(FlowTag.Value, _tag);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        if (!Accepts(entry.Level)) return;
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => EngineLog.RemoveSink(this);
}
