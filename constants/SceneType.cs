namespace Kx.Constant;

/// <summary>The names of the game's scenes.</summary>
public static class SceneType
{
    public const string SceneGame = "SceneGame";
    public const string SceneTitle = "SceneTitle";
}
