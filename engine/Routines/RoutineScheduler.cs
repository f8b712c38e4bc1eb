/*
 * Drives iterators as cooperative routines, using one list of those still running. Start and
 * StepAll both lead to Step, which advances a routine until it yields something to wait for, and
 * IsReady decides on later frames whether that wait is over. A routine leaves by finishing,
 * throwing or being stopped; Step and Stop then take it off the list and end it, which disposes
 * its iterators.
 */
using System.Collections;
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Pellory.Engine.Scenes;

namespace Pellory.Engine.Routines;

/// <summary>Steps the running routines once per frame after the components' updates. Main thread only.</summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = [];

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    /// <summary>Starts a routine on a host component; its first step runs before this returns.</summary>
    public Routine Start(IEnumerator body, Component host)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(host);
        _engine.Loop.RequireMainThread();
        if (host.IsDestroyed) throw new InvalidOperationException("A routine cannot start on a destroyed host.");
        var routine = new Routine(this, body, host);
        _running.Add(routine);
        // The first step may already finish or fail the body, so the returned routine can have
        // ended.
        Step(routine);
        return routine;
    }

    public void StopAll(Component host)
    {
        foreach (var routine in _running.Where(r => r.Host == host).ToArray()) Stop(routine);
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        _running.Remove(routine);
        // A routine that stops itself from inside its own step is ended once the step returns.
        if (routine.Stepping) routine.Waiting = Stopped;
        else routine.End();
    }

    internal void StopEverything()
    {
        foreach (var routine in _running.ToArray()) Stop(routine);
    }

    internal void StepAll()
    {
        // Steps may start or stop routines, so the loop walks a copy and checks IsRunning again
        // for each entry.
        foreach (var routine in _running.ToArray())
        {
            // A routine started during frame 7 has had its step for that frame, so even a null
            // wait holds it until frame 8.
            if (!routine.IsRunning || routine.LastSteppedFrame == _engine.FrameCount) continue;
            if (routine.Host.IsDestroyed) { Stop(routine); continue; }
            if (IsReady(routine)) Step(routine);
        }
    }

    /// <summary>
    /// Marker compared by reference; in Waiting it tells Step to end the routine.
    /// </summary>
    private static readonly object Stopped = new();

    /// <summary>
    /// Failed or cancelled tasks count as completed too, and the routine is not told. An
    /// unrecognised value waits one frame, like null.
    /// </summary>
    private bool IsReady(Routine routine) => routine.Waiting switch
    {
        null => true,
        WaitForRealSeconds wait => _engine.Time.GetElapsedTime(routine.WaitStarted) >= wait.Duration,
        WaitUntil wait => wait.Condition(),
        Task task => task.IsCompleted,
        HttpRequest request => request.IsDone,
        Routine other => !other.IsRunning,
        _ => true,
    };

    private void Step(Routine routine)
    {
        routine.LastSteppedFrame = _engine.FrameCount;
        routine.Stepping = true;
        try
        {
            while (true)
            {
                bool moved;
                try { moved = routine.Top.MoveNext(); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "Routine failed: " + e.Message);
                    routine.Waiting = Stopped;
                    break;
                }
                // Checked before the result of MoveNext, so whatever a routine yields after
                // stopping itself is dropped.
                if (routine.Waiting == Stopped) break;
                if (!moved)
                {
                    if (routine.Depth == 1) { routine.Waiting = Stopped; break; }
                    // A nested routine ended: its parent goes on in the same step.
                    routine.PopFinished();
                    continue;
                }
                var yielded = routine.Top.Current;
                if (yielded is IEnumerator nested)
                {
                    // The nested iterator takes its first step in this same pass; the parent
                    // resumes once it is popped.
                    routine.Push(nested);
                    continue;
                }
                routine.Waiting = yielded;
                routine.WaitStarted = _engine.Time.GetTimestamp();
                break;
            }
        }
        finally
        {
            routine.Stepping = false;
        }
        if (routine.Waiting == Stopped)
        {
            // Does nothing when Stop has already removed the routine.
            _running.Remove(routine);
            routine.End();
        }
    }
}
