using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Pellory.Samples.Host;

/// <summary>
/// Switches between the sample scenes with its buttons, or with the keys 1 to 3 while no input
/// field has the focus, and marks the button of the scene that is showing; the button of the scene
/// that is showing loads it again.
/// </summary>
public sealed class SceneSwitcher(IReadOnlyList<UiButton> buttons) : Component
{
    private static readonly UiColor Showing = new(46, 160, 90);

    protected override void Start()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var scene = SampleScenes.All[i];
            buttons[i].Clicked += () => Switch(scene);
        }
        Engine.Scenes.SceneLoaded += Mark;
        Mark(Engine.Scenes.ActiveScene);
    }

    protected override void Update()
    {
        if (Engine.Input.Focused is not null) return;
        foreach (var typed in Engine.Input.TypedText)
        {
            var index = typed - '1';
            if (index >= 0 && index < SampleScenes.All.Count) Switch(SampleScenes.All[index]);
        }
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= Mark;

    // Loading destroys the scene's objects, so it waits until the frame that asked for it is over.
    // The scene already shown loads again, fresh: that is how a user retries it.
    private void Switch(string scene) => Engine.Loop.Post(() =>
    {
        if (!IsDestroyed) Engine.Scenes.Load(scene);
    });

    private void Mark(string activeScene)
    {
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].Background = SampleScenes.All[i] == activeScene ? Showing : UiColor.Accent;
    }
}
