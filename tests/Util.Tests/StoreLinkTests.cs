/*
 * Checks that StoreInfo.MoveToStore opens the store link through the running engine, and only logs
 * a warning with the link once no engine runs. The launcher is replaced by one that records links.
 * The class joins the non-parallel collection because the current engine is process-wide state.
 */
using Kx.Constant;
using Pellory.Engine;
using Pellory.Engine.Log;

namespace Corvane.Util.Tests;

[Collection(ProcessWideStateCollection.Name)]
public class StoreLinkTests
{
    [Fact]
    public void MoveToStoreOpensTheStorePageThroughTheRunningEngine()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        var launched = CaptureLaunches(engine);

        StoreInfo.MoveToStore();

        Assert.Equal([StoreInfo.StoreUrl], launched);
        Assert.True(log.Contains("Opening URL: " + StoreInfo.StoreUrl, LogLevel.Information));
        Assert.False(log.Contains(StoreInfo.StoreUrl, LogLevel.Warning));
    }

    [Fact]
    public void MoveToStoreAfterTheEngineHasStoppedOnlyLogsTheLink()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        // Declared outside the using block so it can still be read after the engine is disposed.
        List<string> launched;
        using (var engine = GameEngine.CreateHeadless())
            launched = CaptureLaunches(engine);
        // Confirms the precondition: an engine left running elsewhere would receive the link.
        Assert.Null(GameEngine.CurrentOrNull);

        StoreInfo.MoveToStore();

        Assert.Empty(launched);
        Assert.True(log.Contains(StoreInfo.StoreUrl, LogLevel.Warning));
    }

    /// <summary>Keeps the links the engine would hand to the system instead of starting a browser.</summary>
    private static List<string> CaptureLaunches(GameEngine engine)
    {
        var launched = new List<string>();
        engine.UrlOpener.Launch = url =>
        {
            launched.Add(url);
            return true;
        };
        return launched;
    }
}
