using Pellory.Engine.Log;

namespace Vantor.Log;

/// <summary>
/// The services' logging helper: passes messages unchanged to the engine log. Callers put their
/// own component tag ("[Auth]", "[Network]", ...) at the start of the text.
/// </summary>
public static class TechDebug
{
    public static void Log(object? message) => EngineLog.Info(Text(message));

    public static void LogWarning(object? message) => EngineLog.Warning(Text(message));

    public static void LogError(object? message) => EngineLog.Error(Text(message));

    private static string Text(object? message) => message?.ToString() ?? string.Empty;
}
