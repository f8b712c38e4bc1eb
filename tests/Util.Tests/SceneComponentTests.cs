/*
 * Checks that loading a scene destroys ordinary objects but spares one carrying DontDestroy, which
 * stays findable by name as the same instance.
 */
using Pellory.Engine;

namespace Corvane.Util.Tests;

public class SceneComponentTests
{
    [Fact]
    public void AnObjectWithDontDestroySurvivesASceneLoadAndOthersDoNot()
    {
        using var engine = GameEngine.CreateHeadless();
        engine.Scenes.Register("Lobby", _ => { });
        var kept = engine.Scenes.CreateObject("Managers");
        kept.AddComponent<DontDestroy>();
        var dropped = engine.Scenes.CreateObject("Title");
        // Carries a different component, so merely having one does not save an object.
        dropped.AddComponent<iOSReviewRequest>();

        engine.Scenes.Load("Lobby");

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Same(kept, engine.Scenes.Find("Managers"));
    }
}
