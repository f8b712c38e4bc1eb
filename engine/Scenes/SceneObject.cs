namespace Pellory.Engine.Scenes;

/// <summary>
/// A named object in the scene that carries components. Created through
/// <see cref="SceneManager.CreateObject"/>; destroyed with its scene unless it survives scene loads.
/// Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>An inactive object's components get no start, update or drawing.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Hidden objects are the engine's own helpers: left out of <see cref="SceneManager.Objects"/> listings.</summary>
    public bool Hidden { get; set; }

    /// <summary>True when the object outlives scene loads.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public void SurviveSceneLoads() => SurvivesSceneLoad = true;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches the component and calls its <see cref="Component.Awake"/> at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Engine.Loop.RequireMainThread();
        if (IsDestroyed) throw new InvalidOperationException($"Scene object '{Name}' has been destroyed.");
        component.Attach(this);
        _components.Add(component);
        component.RunAwake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match) return match;
        return null;
    }

    /// <summary>Destroys the object now: its routines stop and each component's <see cref="Component.OnDestroy"/> runs.</summary>
    public void Destroy() => Engine.Scenes.Destroy(this);

    internal void MarkDestroyed() => IsDestroyed = true;
}
