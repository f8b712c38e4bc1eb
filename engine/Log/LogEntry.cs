namespace Pellory.Engine.Log;

/// <summary>One line of the engine log. A caller may log a message of none; it stays none here.</summary>
public readonly record struct LogEntry(LogLevel Level, string? Message, Exception? Exception = null)
{
    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message} {Exception.GetType().Name}: {Exception.Message}";
}
