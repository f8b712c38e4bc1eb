using System.Collections;
using Pellory.Engine.Scenes;

namespace Pellory.Engine.Routines;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the loop on the main thread. Each
/// yielded value says what to wait for before the next step:
/// <c>null</c> (the next frame), <see cref="WaitForRealSeconds"/>, <see cref="WaitUntil"/>, a
/// <see cref="Task"/> (until it has finished), a sent <see cref="Net.HttpRequest"/> (until it is done), another <see cref="IEnumerator"/> (run as a nested
/// routine) or a <see cref="Routine"/> (until it has ended).
/// </summary>
public sealed class Routine
{
    // Nested routines sit on top of the one that yielded them.
    private readonly Stack<IEnumerator> _frames = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component host)
    {
        _scheduler = scheduler;
        _frames.Push(body);
        Host = host;
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    internal long WaitStarted { get; set; }

    internal long LastSteppedFrame { get; set; } = -1;

    internal bool Stepping { get; set; }

    internal IEnumerator Top => _frames.Peek();

    internal int Depth => _frames.Count;

    internal void Push(IEnumerator nested) => _frames.Push(nested);

    internal void PopFinished() => Dispose(_frames.Pop());

    /// <summary>Stops the routine; pending <c>finally</c> blocks of its iterators run now.</summary>
    public void Stop() => _scheduler.Stop(this);

    internal void End()
    {
        IsRunning = false;
        Waiting = null;
        while (_frames.Count > 0) Dispose(_frames.Pop());
    }

    private static void Dispose(IEnumerator frame) => (frame as IDisposable)?.Dispose();
}
