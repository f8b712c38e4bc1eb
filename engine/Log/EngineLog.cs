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

    /// <summary>Whether any sink would keep a line of <paramref name="level"/> written now from this thread.</summary>
    public static bool IsEnabled(LogLevel level)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
            if (sink.Accepts(level)) return true;
        return false;
    }

    public static void Info(string? message) => Write(new LogEntry(LogLevel.Information, message));

    /// <summary>Logs an interpolated line, built only when a sink will keep it.</summary>
    public static void Info(ref LogLine<InformationLevel> message)
    {
        if (message.Enabled) Info(message.ToStringAndClear());
    }

    public static void Warning(string? message) => Write(new LogEntry(LogLevel.Warning, message));

    /// <inheritdoc cref="Info(ref LogLine{InformationLevel})"/>
    public static void Warning(ref LogLine<WarningLevel> message)
    {
        if (message.Enabled) Warning(message.ToStringAndClear());
    }

    public static void Error(string? message) => Write(new LogEntry(LogLevel.Error, message));

    /// <inheritdoc cref="Info(ref LogLine{InformationLevel})"/>
    public static void Error(ref LogLine<ErrorLevel> message)
    {
        if (message.Enabled) Error(message.ToStringAndClear());
    }

    public static void Exception(Exception exception, string? message = null) =>
        Write(new LogEntry(LogLevel.Exception, message ?? exception.Message, exception));

    /// <inheritdoc cref="Info(ref LogLine{InformationLevel})"/>
    public static void Exception(Exception exception, ref LogLine<ExceptionLevel> message)
    {
        if (message.Enabled) Exception(exception, message.ToStringAndClear());
    }

    /// <summary>Hands the line to every sink that keeps its level.</summary>
    public static void Write(in LogEntry entry)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
            if (sink.Accepts(entry.Level)) sink.Write(entry);
    }
}
