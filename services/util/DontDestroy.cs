using Pellory.Engine.Scenes;

namespace Corvane.Util;

/// <summary>Makes its scene object survive scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => Object.SurviveSceneLoads();
}
