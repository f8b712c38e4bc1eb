namespace Pellory.Engine.Log;

/// <summary>
/// The engine's log: information, warnings, errors and caught exceptions, fanned out to sinks.
/// Safe from any thread; the sink list is replaced whole on change so writers never lock.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Removes the console sink, for hosts and tests that only want their own sinks.</summary>
    public static void RemoveConsole()
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => s is not ConsoleLogSink);
    }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Information, message));

    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message));

    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    public static void Exception(Exception exception, string? message = null) =>
        Write(new LogEntry(LogLevel.Exception, message ?? exception.Message, exception));

    public static void Write(in LogEntry entry)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
            sink.Write(entry);
    }
}
