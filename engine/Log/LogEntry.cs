namespace Pellory.Engine.Log;

/// <summary>
/// One line of the engine log. <see cref="RawMessage"/> is the message exactly as it was logged, so
/// a message of none stays none; <see cref="Message"/> is its text, empty for none.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string? RawMessage, Exception? Exception = null)
{
    public string Message => RawMessage ?? string.Empty;

    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message} {Exception.GetType().Name}: {Exception.Message}";
}
