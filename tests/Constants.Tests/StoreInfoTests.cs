/*
 * Checks the store link and how MoveToStore hands it to the replaceable StoreInfo.UrlOpener. That
 * opener is static state, so the tests sit in a collection that does not run in parallel with
 * others, and a test that swaps it must put the old one back.
 */
using Pellory.Engine.Log;

namespace Kx.Constant.Tests;

[CollectionDefinition(nameof(UrlOpenerCollection), DisableParallelization = true)]
public sealed class UrlOpenerCollection;

[Collection(nameof(UrlOpenerCollection))]
public class StoreInfoTests
{
    [Fact]
    public void StoreUrlIsTheDetailsPageOfTheConfiguredApplication()
    {
        Assert.NotEmpty(ApplicationIdentity.Identifier);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + ApplicationIdentity.Identifier, StoreInfo.StoreUrl);
        Assert.EndsWith("?id=" + ApplicationIdentity.Identifier, StoreInfo.StoreUrl, StringComparison.Ordinal);
    }

    [Fact]
    public void MoveToStoreOpensTheStoreUrlThroughTheWiredOpener()
    {
        // The list's Add method serves as the opener, so the test sees exactly which links were
        // opened and how often.
        var opened = new List<string>();
        var previous = StoreInfo.UrlOpener;
        StoreInfo.UrlOpener = opened.Add;
        try
        {
            StoreInfo.MoveToStore();
        }
        finally
        {
            StoreInfo.UrlOpener = previous;
        }

        Assert.Equal([StoreInfo.StoreUrl], opened);
    }

    [Fact]
    public void MoveToStoreWithNoEngineRunningOnlyLogsTheLink()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);

        // Runs with the opener that was already set, which is why the test above restores it.
        StoreInfo.MoveToStore();

        Assert.True(log.Contains(StoreInfo.StoreUrl, LogLevel.Warning));
    }

    [Fact]
    public void OpenerCannotBeUnset() =>
        Assert.Throws<ArgumentNullException>(() => StoreInfo.UrlOpener = null!);
}
