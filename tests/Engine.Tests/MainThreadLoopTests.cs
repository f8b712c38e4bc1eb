/*
 * Checks that work handed to the engine runs on the thread that drives its frames. The thread
 * running a test creates a headless engine and counts as its main thread; queued work waits until
 * that thread calls Tick, RunFrames, RunUntil or RunUntilComplete. Helper threads play the
 * outsiders, and most are joined before their results are read.
 */
using Pellory.Engine.Log;

namespace Pellory.Engine.Tests;

public class MainThreadLoopTests
{
    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadAtTheNextFrame()
    {
        using var engine = GameEngine.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var worker = new Thread(() => engine.Loop.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();

        // The join guarantees that the post has already happened, so null here means queued and
        // not still on its way.
        Assert.Null(ranOn);
        engine.Tick();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void AwaitStartedOnTheLoopResumesOnTheMainThread()
    {
        using var engine = GameEngine.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        async Task<int> WorkAsync()
        {
            threads.Add(Environment.CurrentManagedThreadId);
            // Task.Run and the delay below finish off the main thread, so the second and third
            // entries match only if the loop takes the continuations back.
            var result = await Task.Run(() => 41);
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.Delay(1);
            threads.Add(Environment.CurrentManagedThreadId);
            return result + 1;
        }

        Assert.Equal(42, engine.RunUntilComplete(WorkAsync()));
        Assert.Equal([mainThread, mainThread, mainThread], threads);
    }

    [Fact]
    public void YieldingToTheLoopAdvancesOncePerFrame()
    {
        using var engine = GameEngine.CreateHeadless();
        var steps = 0;

        async Task SpinAsync()
        {
            while (true)
            {
                steps++;
                await Task.Yield();
            }
        }

        _ = SpinAsync();
        // The call itself runs up to the first yield, which gives 1; each of three frames resumes
        // it once, which gives 4. A frame that also ran what was queued during it would never end.
        Assert.Equal(1, steps);
        engine.RunFrames(3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void FailingQueuedWorkIsLoggedAndTheFrameGoesOn()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        var ranAfter = false;
        engine.Loop.Post(() => throw new InvalidOperationException("queued boom"));
        engine.Loop.Post(() => ranAfter = true);

        engine.Tick();

        Assert.True(ranAfter);
        Assert.True(log.Contains("queued boom", LogLevel.Exception));
    }

    [Fact]
    public void SendFromAnotherThreadWaitsForTheLoop()
    {
        using var engine = GameEngine.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        // Send blocks its pool thread until the loop has run the callback, so this thread must
        // keep running frames; waiting on the task instead would deadlock.
        var sender = Task.Run(() => engine.Loop.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));

        engine.RunUntil(() => sender.IsCompleted);

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void SceneWorkOffTheMainThreadIsRefused()
    {
        using var engine = GameEngine.CreateHeadless();
        Exception? failure = null;
        RunOnThread(() =>
        {
            // Caught inside the thread, because an exception that escapes a raw thread ends the
            // process instead of failing the test.
            try { engine.Scenes.CreateObject("off-thread"); }
            catch (Exception e) { failure = e; }
        });

        Assert.IsType<InvalidOperationException>(failure);
    }

    [Fact]
    public void EachFlowSeesTheEngineItCreated()
    {
        using var first = GameEngine.CreateHeadless();
        GameEngine? seenByOther = null;
        RunOnThread(() =>
        {
            using var second = GameEngine.CreateHeadless();
            seenByOther = GameEngine.Current;
        });

        Assert.Same(first, GameEngine.Current);
        Assert.NotNull(seenByOther);
        Assert.NotSame(first, seenByOther);
    }

    // Thread.Start carries the caller's execution context, as Task.Run would, without blocking on a task.
    private static void RunOnThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
