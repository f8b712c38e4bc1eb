namespace Pellory.Engine.Log;

/// <summary>Receives every line written to the engine log. Called from whichever thread logs.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
