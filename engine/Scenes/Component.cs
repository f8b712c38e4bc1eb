using System.Collections;
using Pellory.Engine.Routines;

namespace Pellory.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The loop calls the hooks on the main thread:
/// <see cref="Awake"/> when the component is added, <see cref="Start"/> before its first
/// <see cref="Update"/>, <see cref="OnApplicationFocus"/> when the application gains or loses the
/// focus, and <see cref="OnDestroy"/> when its object is destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public GameEngine Engine => Object.Engine;

    /// <summary>True once the component's object has been destroyed.</summary>
    public bool IsDestroyed => _object is null || _object.IsDestroyed;

    internal bool Started { get; set; }

    protected virtual void Awake() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    protected virtual void OnDestroy() { }

    /// <summary>Runs a routine hosted by this component: its first step runs now, and it stops when the object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    internal void Attach(SceneObject owner) => _object = owner;

    internal void RunAwake() => Awake();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void RunDestroy() => OnDestroy();
}
