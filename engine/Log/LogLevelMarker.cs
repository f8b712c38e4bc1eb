namespace Pellory.Engine.Log;

/// <summary>Names a log level as a type, so one line handler serves every level without a level argument.</summary>
public interface ILogLevelMarker
{
    static abstract LogLevel Level { get; }
}

public readonly struct InformationLevel : ILogLevelMarker
{
    public static LogLevel Level => LogLevel.Information;
}

public readonly struct WarningLevel : ILogLevelMarker
{
    public static LogLevel Level => LogLevel.Warning;
}

public readonly struct ErrorLevel : ILogLevelMarker
{
    public static LogLevel Level => LogLevel.Error;
}

public readonly struct ExceptionLevel : ILogLevelMarker
{
    public static LogLevel Level => LogLevel.Exception;
}
