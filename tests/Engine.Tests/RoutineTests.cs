/*
 * Steps routines, which are iterators started on a component, and checks when each yielded value
 * lets them go on. Start builds a headless engine on a fake clock with one host component; frames
 * move only through Tick or RunFrames and time only through Advance, so the two can be told apart.
 * The later tests cover how a routine ends: by itself, by Stop, with its host or by an exception.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using Pellory.Engine.Log;
using Pellory.Engine.Routines;
using Pellory.Engine.Scenes;

namespace Pellory.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Routines are started through a component, so the tests need one, but it has no behaviour of
    /// its own.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// The caller owns the engine and has to dispose of it, which the tests do through a separate
    /// using variable because a deconstruction cannot carry one.
    /// </summary>
    private static (GameEngine Engine, FakeTimeProvider Clock, Host Host) Start()
    {
        var clock = new FakeTimeProvider();
        var engine = GameEngine.CreateHeadless(clock);
        return (engine, clock, engine.Scenes.CreateObject("host").AddComponent<Host>());
    }

    [Fact]
    public void RealTimeWaitEndsAfterItsTimeNotAfterFrames()
    {
        var (engine, clock, host) = Start();
        using var _ = engine;
        var resumed = false;
        IEnumerator Wait()
        {
            yield return new WaitForRealSeconds(5);
            resumed = true;
        }

        host.StartRoutine(Wait());
        // A hundred frames pass while the clock stands still; a wait that counted frames would end
        // here.
        engine.RunFrames(100);
        // One clock tick, 100 ns, short of the five seconds. The single tick added later reaches
        // them exactly, which must be enough to resume.
        clock.Advance(TimeSpan.FromSeconds(5) - TimeSpan.FromTicks(1));
        engine.RunFrames(3);
        Assert.False(resumed);

        clock.Advance(TimeSpan.FromTicks(1));
        engine.Tick();
        Assert.True(resumed);
    }

    [Fact]
    public void OneWaitObjectServesEveryRound()
    {
        var (engine, clock, host) = Start();
        using var _ = engine;
        var rounds = 0;
        // The same object is yielded again after it has run out, so it must not stay finished or
        // keep state that blocks the next round. One second and one frame complete each round, ten
        // in all.
        var second = new WaitForRealSeconds(1);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return second;
                rounds++;
            }
        }

        host.StartRoutine(Loop());
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            engine.Tick();
        }
        Assert.Equal(10, rounds);
    }

    [Fact]
    public void RoutineRunsItsFirstStepAtOnceAndThenOneStepPerFrame()
    {
        var (engine, _, host) = Start();
        using var __ = engine;
        var steps = new List<long>();
        IEnumerator Frames()
        {
            for (var i = 0; i < 3; i++)
            {
                steps.Add(engine.FrameCount);
                yield return null;
            }
        }

        // The first step runs inside this call, before any frame, and so records frame 0. The
        // steps of frames 1 and 2 follow, and the one after them finds the loop over and ends the
        // routine.
        var routine = host.StartRoutine(Frames());
        engine.RunFrames(5);

        Assert.Equal([0L, 1L, 2L], steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void WaitsOnConditionsTasksAndNestedRoutines()
    {
        var (engine, _, host) = Start();
        using var __ = engine;
        var trace = new List<string>();
        var gate = false;
        var work = new TaskCompletionSource<int>();
        IEnumerator Inner()
        {
            trace.Add("inner");
            yield return null;
            trace.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => gate);
            trace.Add("gate");
            yield return work.Task;
            // Reading Result cannot block here, since the routine resumes only once the task has
            // completed.
            trace.Add("task " + work.Task.Result);
            yield return Inner();
            trace.Add("outer done");
        }

        var routine = host.StartRoutine(Outer());
        engine.RunFrames(3);
        Assert.Empty(trace);
        gate = true;
        engine.RunFrames(3);
        // Past the gate the routine is held by the unfinished task, however many frames run.
        Assert.Equal(["gate"], trace);
        work.SetResult(7);
        engine.RunFrames(3);

        // The outer routine goes on only after the inner one has run to its end, and three frames
        // are enough for the task, both inner steps and the rest.
        Assert.Equal(["gate", "task 7", "inner", "inner done", "outer done"], trace);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StoppingARoutineOrDestroyingItsHostRunsItsFinallyBlocks()
    {
        var (engine, _, host) = Start();
        using var __ = engine;
        var released = new List<string>();
        IEnumerator Holding(string name)
        {
            // The loop has no end, so the finally block can run only when the iterator is disposed
            // of.
            try
            {
                while (true) yield return null;
            }
            finally
            {
                released.Add(name);
            }
        }

        var stopped = host.StartRoutine(Holding("stopped"));
        host.StartRoutine(Holding("with host"));
        engine.Tick();
        stopped.Stop();
        // No frame runs between Stop and this check: the clean-up happens within the call, and
        // likewise within Destroy below.
        Assert.Equal(["stopped"], released);

        host.Object.Destroy();
        Assert.Equal(["stopped", "with host"], released);
        Assert.Equal(0, engine.Routines.RunningCount);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnds()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var (engine, _, host) = Start();
        using var __ = engine;
        IEnumerator Failing()
        {
            // Waiting one frame moves the throw out of StartRoutine and into the engine's frame,
            // where it must be caught and logged without breaking RunFrames.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var routine = host.StartRoutine(Failing());
        engine.RunFrames(2);

        Assert.False(routine.IsRunning);
        Assert.True(log.Contains("routine boom", LogLevel.Exception));
    }
}
