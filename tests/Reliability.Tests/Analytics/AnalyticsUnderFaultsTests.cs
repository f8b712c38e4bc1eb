using System.Globalization;
using System.Text.Json;
using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Analytics;
using Vantor.Analytics.Feature;

namespace Pellory.Reliability.Tests.Analytics;

/// <summary>A thousand custom events against an analytics service that fails at random or holds every post.</summary>
public sealed class AnalyticsUnderFaultsTests
{
    private const int Events = 1000;
    private const int Seed = 20261231;
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    [Fact]
    public async Task HalfThePostsFailingAtRandomLosesOnlyBatchesThatFailedBothTriesAndNeverReachesTheCaller()
    {
        await using var rig = await StartedAsync();
        rig.Server.Faults(Endpoint.AnalyticsEvents).FailFraction(0.5, Seed);

        ReportAll(rig);
        rig.RunUntil(() => BufferDispatcher.Count == 0 && OnlyTheLoopsRun(rig), step: OneSecond);
        rig.Server.Faults(Endpoint.AnalyticsEvents).Clear();

        var context = $"seed {Seed}";
        var attempts = rig.Server.Received(Endpoint.AnalyticsEvents).Select(r => r.Body).Where(IsBatch).GroupBy(b => b).ToList();
        var accepted = rig.Server.Analytics.Posts.Where(IsBatch).ToList();
        var acceptedOnce = accepted.ToHashSet();
        foreach (var batch in attempts)
        {
            var tries = batch.Count();
            var took = accepted.Count(b => b == batch.Key);
            Assert.True(took <= 1, $"{context}: a batch was accepted {took} times");
            Assert.True(tries <= 2, $"{context}: a batch was posted {tries} times with two tries");
            Assert.True(took == 1 || tries == 2, $"{context}: a batch that failed once was not tried again");
            Assert.InRange(Numbers(batch.Key).Count, 1, 10);
        }

        // Every event went out in exactly one batch, in the order reported, and only failed batches were lost.
        var posted = attempts.SelectMany(b => Numbers(b.Key)).ToList();
        Assert.Equal(Enumerable.Range(0, Events), posted.Order());
        var delivered = accepted.SelectMany(Numbers).ToList();
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        var lost = attempts.Where(b => !acceptedOnce.Contains(b.Key)).ToList();
        Assert.Equal(Events - delivered.Count, lost.Sum(b => Numbers(b.Key).Count));
        Assert.True(lost.Count > 0 && lost.Count < attempts.Count / 2, $"{context}: {lost.Count} of {attempts.Count} batches lost");

        // One error line per refused post of any kind, and nothing worse.
        var refused = rig.Server.Received(Endpoint.AnalyticsEvents).Count - rig.Server.Analytics.Posts.Count;
        Assert.Equal(refused, rig.Lines(LogLevel.Error, "[Analytics] Recv Error : 500").Count);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public async Task ReportsAndFramesGoOnWhileTheServiceHoldsEveryPostAndItsEndDropsThemQuietly()
    {
        await using var rig = await StartedAsync();
        rig.Server.Faults(Endpoint.AnalyticsEvents).StallFor(FaultSwitch.MaxStall);

        ReportAll(rig);
        rig.RunUntil(() => rig.Server.Received(Endpoint.AnalyticsEvents).Where(r => IsBatch(r.Body)).Sum(r => Numbers(r.Body).Count) == Events);
        var frames = rig.Engine.FrameCount;
        rig.Engine.RunFrames(100);

        // Every batch is held by the server and not one frame waited for them.
        Assert.Equal(frames + 100, rig.Engine.FrameCount);
        Assert.DoesNotContain(rig.Server.Analytics.Posts, IsBatch);
        Assert.Equal(0, BufferDispatcher.Count);

        rig.StopServer();
        rig.RunUntil(() => OnlyTheLoopsRun(rig), step: OneSecond);
        Assert.NotEmpty(rig.Lines(LogLevel.Error, "[Analytics] Recv Error : "));
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    /// <summary>A run whose start-up posts have been answered and whose settings reply (the defaults) has been applied.</summary>
    private static async Task<ServiceRig> StartedAsync()
    {
        var rig = await ServiceRig.StartAsync(analytics: true);
        rig.RunUntil(() => rig.Log.Contains("Send Data : {\"token\":\"***\"}") && OnlyTheLoopsRun(rig));
        Assert.Equal((10, 2), (BufferDispatcher.BufferCount, BufferDispatcher.MaxTryCount));
        return rig;
    }

    /// <summary>Reports the events a few per frame, the clock moving on a second now and then, as a game would.</summary>
    private static void ReportAll(ServiceRig rig)
    {
        for (var n = 0; n < Events; n++)
        {
            VntEvent.ReportCustom("merge", new Dictionary<string, object> { ["n"] = n });
            if (n % 7 == 6) rig.Engine.Tick();
            if (n % 97 == 96) rig.Advance(OneSecond);
        }
    }

    // The heartbeat and the buffer's timer run for the whole run; anything more is a post in flight.
    private static bool OnlyTheLoopsRun(ServiceRig rig) => rig.Engine.Routines.RunningCount == 2;

    private static bool IsBatch(string body) => body.StartsWith('[');

    private static List<int> Numbers(string batch) =>
        [.. JsonDocument.Parse(batch).RootElement.EnumerateArray()
            .Select(e => int.Parse(e.GetProperty("event_params").GetProperty("n").GetString()!, CultureInfo.InvariantCulture))];
}
