using Pellory.Engine.Log;

namespace Vantor.Log;

/// <summary>
/// The services' logging helper: passes messages unchanged to the engine log, a message of none
/// as none. Callers put their own component tag ("[Auth]", "[Network]", ...) at the start of the
/// text. An interpolated message is built only when a log sink will keep it, so a line that nobody
/// reads costs no formatting and none of the work its holes do (masking included).
/// </summary>
public static class TechDebug
{
    public static void Log(object? message) => EngineLog.Info(message?.ToString());

    public static void Log(string? message) => EngineLog.Info(message);

    public static void Log(ref LogLine<InformationLevel> message) => EngineLog.Info(ref message);

    public static void LogWarning(object? message) => EngineLog.Warning(message?.ToString());

    public static void LogWarning(string? message) => EngineLog.Warning(message);

    public static void LogWarning(ref LogLine<WarningLevel> message) => EngineLog.Warning(ref message);

    public static void LogError(object? message) => EngineLog.Error(message?.ToString());

    public static void LogError(string? message) => EngineLog.Error(message);

    public static void LogError(ref LogLine<ErrorLevel> message) => EngineLog.Error(ref message);
}
