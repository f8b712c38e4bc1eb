using Pellory.Engine.Log;

namespace Pellory.Samples;

/// <summary>The game layer's log routine that the sample scenes report their errors through.</summary>
public static class GameLog
{
    public static void LogError(string message) => EngineLog.Error(message);
}
