using Pellory.Engine.Scenes;

namespace Vantor.Coroutine;

/// <summary>An empty component whose only role is to host the services' routines.</summary>
public sealed class CoroutineBehaviour : Component;
