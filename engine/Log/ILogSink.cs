namespace Pellory.Engine.Log;

/// <summary>Receives every line written to the engine log. Called from whichever thread logs.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>
    /// Whether a line of <paramref name="level"/> written now, from the calling thread, would be
    /// kept. Asked before a line is built, so a line that no sink keeps costs no formatting.
    /// </summary>
    bool Accepts(LogLevel level) => true;
}
