/*
 * Covers what a MemoryLogSink records: order and level of lines, which flows it listens to, and
 * the end of recording on Dispose. Every sink here is limited to the current flow, so lines logged
 * by tests running in parallel stay out of the assertions.
 */
using Pellory.Engine.Log;

namespace Pellory.Engine.Tests;

public class EngineLogTests
{
    [Fact]
    public void MemorySinkKeepsEveryLevelInOrder()
    {
        using var sink = new MemoryLogSink(currentFlowOnly: true);
        var failure = new InvalidOperationException("boom");

        EngineLog.Info("one");
        EngineLog.Warning("two");
        EngineLog.Error("three");
        // No message is given, so the entry's text comes from the exception: "boom".
        EngineLog.Exception(failure);

        Assert.Equal(
            [(LogLevel.Information, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three"), (LogLevel.Exception, "boom")],
            sink.Entries.Select(e => (e.Level, e.Message)));
        Assert.Same(failure, sink.Entries[^1].Exception);
    }

    [Fact]
    public async Task FlowSinkIgnoresLinesFromOtherFlows()
    {
        using var sink = new MemoryLogSink(currentFlowOnly: true);
        await Task.Run(() => EngineLog.Info("mine, through the flow"));
        var other = new Thread(() => EngineLog.Info("not mine"));
        // Task.Run carries the execution context along, but UnsafeStart does not, so this thread's
        // line belongs to no flow the sink knows.
        other.UnsafeStart();
        other.Join();

        Assert.Equal(["mine, through the flow"], sink.Messages());
    }

    [Fact]
    public void DisposedSinkStopsReceiving()
    {
        var sink = new MemoryLogSink(currentFlowOnly: true);
        sink.Dispose();
        EngineLog.Info("after");
        Assert.Empty(sink.Entries);
    }
}
