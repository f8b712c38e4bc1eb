/*
 * Checks when the engine calls a component's hooks and which objects outlive a scene load. A
 * recording component notes its hooks in a list, so a test can compare their order and number
 * after frames, focus changes and destruction. The last test registers two scenes as builder
 * callbacks, loads one after the other and looks at what is left.
 */
using Pellory.Engine.Scenes;

namespace Pellory.Engine.Tests;

public class SceneTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("awake");

        protected override void Start() => Calls.Add("start");

        protected override void Update() => Calls.Add("update");

        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add("focus " + hasFocus);

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void ComponentHooksRunInLifecycleOrder()
    {
        using var engine = GameEngine.CreateHeadless();
        var recorder = engine.Scenes.CreateObject("recorder").AddComponent<Recorder>();
        // Awake runs inside AddComponent, while Start waits for the first frame, just ahead of the
        // first Update.
        Assert.Equal(["awake"], recorder.Calls);

        engine.RunFrames(2);
        engine.Application.SetFocus(false);
        // Setting the value it already has must not call the hook again: three calls here, two
        // focus entries below.
        engine.Application.SetFocus(false);
        engine.Application.SetFocus(true);
        recorder.Object.Destroy();
        // A frame after the destruction shows that no further update reaches the component.
        engine.Tick();

        Assert.Equal(["awake", "start", "update", "update", "focus False", "focus True", "destroy"], recorder.Calls);
        Assert.True(recorder.IsDestroyed);
        Assert.Null(engine.Scenes.Find("recorder"));
    }

    [Fact]
    public void InactiveObjectsAreNotUpdated()
    {
        using var engine = GameEngine.CreateHeadless();
        var recorder = engine.Scenes.CreateObject("idle").AddComponent<Recorder>();
        // Awake has already run by now. Start is held back while the object is inactive, so the
        // two idle frames add nothing and the single active one adds both "start" and "update".
        recorder.Object.Active = false;
        engine.RunFrames(2);
        recorder.Object.Active = true;
        engine.Tick();

        Assert.Equal(["awake", "start", "update"], recorder.Calls);
    }

    [Fact]
    public void LoadingASceneDestroysAllButTheSurvivors()
    {
        using var engine = GameEngine.CreateHeadless();
        engine.Scenes.Register("Title", scenes => scenes.CreateObject("title-panel").AddComponent<Recorder>());
        engine.Scenes.Register("Main", scenes => scenes.CreateObject("board"));
        engine.Scenes.Load("Title");
        // Taken before the next load, because the destroyed panel can no longer be found by name
        // afterwards.
        var panel = engine.Scenes.Find("title-panel")!.GetComponent<Recorder>()!;
        var keeper = engine.Scenes.CreateObject("keeper");
        // Hidden objects are left out of Objects but still found by name, which is why the list
        // below holds just "board" although the keeper lives on.
        keeper.Hidden = true;
        keeper.SurviveSceneLoads();

        engine.Scenes.Load("Main");

        Assert.Equal("Main", engine.Scenes.ActiveScene);
        Assert.Contains("destroy", panel.Calls);
        Assert.Same(keeper, engine.Scenes.Find("keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(["board"], engine.Scenes.Objects.Select(o => o.Name));
        Assert.Throws<ArgumentException>(() => engine.Scenes.Load("Nowhere"));
    }
}
