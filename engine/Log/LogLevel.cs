namespace Pellory.Engine.Log;

/// <summary>Severity of an engine log line; <see cref="Exception"/> carries a caught exception.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
    Exception,
}
