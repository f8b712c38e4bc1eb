using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Corvane.Util;

/// <summary>Keeps the <see cref="UiPanel"/> of its scene object fitted to the screen's safe area, checking every frame.</summary>
public sealed class SafeArea : Component
{
    private SafeAreaImplement? _implement;

    protected override void Awake()
    {
        var panel = Object.GetComponent<UiPanel>()
            ?? throw new InvalidOperationException($"SafeArea needs a UiPanel on scene object '{Object.Name}': add the panel first.");
        _implement = new SafeAreaImplement(panel);
    }

    protected override void Update() => _implement?.Update();
}
