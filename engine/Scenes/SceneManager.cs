using Pellory.Engine.Log;

namespace Pellory.Engine.Scenes;

/// <summary>
/// The objects of the running scene and the scenes that can be loaded. A scene is a named builder
/// that creates its objects; loading one destroys every object that does not survive scene loads.
/// Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneObject> _objects = [];
    private readonly Dictionary<string, Action<SceneManager>> _scenes = new(StringComparer.Ordinal);

    internal SceneManager(GameEngine engine) => _engine = engine;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The live objects that are not hidden.</summary>
    public IEnumerable<SceneObject> Objects => _objects.Where(o => !o.Hidden);

    /// <summary>Every live object, hidden ones included.</summary>
    public IReadOnlyList<SceneObject> AllObjects => _objects;

    public void Register(string sceneName, Action<SceneManager> build) => _scenes[sceneName] = build;

    public bool IsRegistered(string sceneName) => _scenes.ContainsKey(sceneName);

    public SceneObject CreateObject(string name)
    {
        _engine.Loop.RequireMainThread();
        var created = new SceneObject(_engine, name);
        _objects.Add(created);
        return created;
    }

    /// <summary>The first live object of that name, hidden ones included, or none.</summary>
    public SceneObject? Find(string name) => _objects.Find(o => o.Name == name);

    /// <summary>Destroys every object that does not survive scene loads, then builds the named scene.</summary>
    public void Load(string sceneName)
    {
        _engine.Loop.RequireMainThread();
        if (!_scenes.TryGetValue(sceneName, out var build))
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        foreach (var sceneObject in _objects.Where(o => !o.SurvivesSceneLoad).ToArray())
            Destroy(sceneObject);
        ActiveScene = sceneName;
        build(this);
        SceneLoaded?.Invoke(sceneName);
    }

    internal void Destroy(SceneObject sceneObject)
    {
        _engine.Loop.RequireMainThread();
        if (sceneObject.IsDestroyed) return;
        sceneObject.MarkDestroyed();
        _objects.Remove(sceneObject);
        foreach (var component in sceneObject.Components)
        {
            _engine.Routines.StopAll(component);
            Guard(component, c => c.RunDestroy());
        }
    }

    internal void DestroyAll()
    {
        foreach (var sceneObject in _objects.ToArray()) Destroy(sceneObject);
    }

    /// <summary>Starts new components, then updates every started component of active objects.</summary>
    internal void UpdateAll()
    {
        var snapshot = _objects.ToArray();
        foreach (var sceneObject in snapshot)
            foreach (var component in sceneObject.Components.ToArray())
                if (!component.Started && IsLive(sceneObject))
                {
                    component.Started = true;
                    Guard(component, c => c.RunStart());
                }
        foreach (var sceneObject in snapshot)
            foreach (var component in sceneObject.Components.ToArray())
                if (component.Started && IsLive(sceneObject))
                    Guard(component, c => c.RunUpdate());
    }

    internal void BroadcastFocus(bool hasFocus)
    {
        foreach (var sceneObject in _objects.ToArray())
            foreach (var component in sceneObject.Components.ToArray())
                if (!sceneObject.IsDestroyed)
                    Guard(component, c => c.RunFocus(hasFocus));
    }

    private static bool IsLive(SceneObject sceneObject) => sceneObject.Active && !sceneObject.IsDestroyed;

    // One failing component must not stop the frame for the others.
    private static void Guard(Component component, Action<Component> hook)
    {
        try { hook(component); }
        catch (Exception e) { EngineLog.Exception(e, $"{component.GetType().Name} on '{component.Object.Name}' failed: {e.Message}"); }
    }
}
