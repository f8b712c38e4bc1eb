using System.Text.Json;
using Pellory.DevServices;
using Pellory.Engine.Device;
using Pellory.Engine.Log;
using Vantor.Analytics.Feature;

namespace Vantor.Analytics.Tests;

[Collection(AnalyticsCollection.Name)]
public class BufferDispatchTests
{
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    [Fact]
    public async Task TwentyFiveEventsGoOutAsTenAndTenAtOnceAndTheLastFiveAtTheTimer()
    {
        await using var run = await StartedAsync();

        for (var i = 0; i < 25; i++) VntEvent.ReportCustom("merge", new Dictionary<string, object> { ["n"] = i });
        run.RunUntil(() => run.BatchPosts().Count == 2);
        run.Engine.RunFrames(10);
        Assert.Equal(5, BufferDispatcher.Count);

        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 3);

        Assert.Equal([10, 10, 5], run.BatchPosts().Select(p => JsonDocument.Parse(p).RootElement.GetArrayLength()));
        // The two immediate posts travel side by side, so only the last batch's place is fixed.
        var sent = run.EventsNamed("merge").Select(e => int.Parse(e.GetProperty("event_params").GetProperty("n").GetString()!));
        Assert.Equal(Enumerable.Range(0, 25), sent.Order());
        Assert.Equal(Enumerable.Range(20, 5), sent.Skip(20));
    }

    [Fact]
    public async Task NineEventsWithinTheDelayArePostedTogetherByTheTimer()
    {
        await using var run = await StartedAsync();

        for (var i = 0; i < 9; i++) VntEvent.ReportCustom("tap", null);
        run.Engine.RunFrames(10);
        Assert.Empty(run.BatchPosts());

        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 1);
        Assert.Equal(9, JsonDocument.Parse(run.BatchPosts()[0]).RootElement.GetArrayLength());
    }

    [Fact]
    public async Task AFailingPostIsTriedTwiceOneSecondApartThenDropped()
    {
        var (run, before) = await FirstTryOfABatchFailedAsync();
        await using var _ = run;
        run.Engine.RunFrames(10);
        Assert.Equal(before + 1, run.Server.Received(Endpoint.AnalyticsEvents).Count);

        run.Advance(OneSecond);
        run.RunUntil(() => ErrorLines(run.Log) == 2);
        run.Advance(OneSecond);
        run.Advance(OneSecond);
        run.Engine.RunFrames(10);

        var tries = run.Server.Received(Endpoint.AnalyticsEvents).Skip(before).ToList();
        Assert.Equal(2, tries.Count);
        Assert.Equal(tries[0].Body, tries[1].Body);
        Assert.StartsWith("[Analytics] Recv Error : 500\n Send Data : [", run.Log.Messages(LogLevel.Error).First());
        Assert.Equal(0, BufferDispatcher.Count);
    }

    [Fact]
    public async Task TheNetworkIsCheckedOnceAtTheStartOfAPostNotBeforeEachTry()
    {
        var (run, before) = await FirstTryOfABatchFailedAsync();
        await using var _ = run;
        run.Engine.Device.NetworkReachability = NetworkReachability.NotReachable;
        run.Advance(OneSecond);
        run.RunUntil(() => ErrorLines(run.Log) == 2);

        Assert.Equal(before + 2, run.Server.Received(Endpoint.AnalyticsEvents).Count);
    }

    [Fact]
    public async Task AFailingDirectReportIsTriedOnceAndDropped()
    {
        await using var run = await StartedAsync();
        var before = run.Server.Received(Endpoint.AnalyticsEvents).Count;
        run.Server.Faults(Endpoint.AnalyticsEvents).AnswerStatus(503);

        VntEvent.ReportProgress(1, true);
        run.RunUntil(() => ErrorLines(run.Log) == 1);
        run.Advance(OneSecond);
        run.Advance(OneSecond);
        run.Engine.RunFrames(10);

        Assert.Equal(before + 1, run.Server.Received(Endpoint.AnalyticsEvents).Count);
        Assert.Equal(1, ErrorLines(run.Log));
        Assert.StartsWith("[Analytics] Recv Error : 503\n Send Data : {\"event_name\":\"progress\"", run.Log.Messages(LogLevel.Error).Single());
        Assert.Equal(2, run.RunningRoutines);
    }

    [Fact]
    public async Task AnUnreachableNetworkAtTheStartDropsThePostSilently()
    {
        await using var run = await StartedAsync();
        var received = run.Server.Received(Endpoint.AnalyticsEvents).Count;
        var routines = run.RunningRoutines;
        run.Log.Clear();
        run.Engine.Device.NetworkReachability = NetworkReachability.NotReachable;

        for (var i = 0; i < 10; i++) VntEvent.ReportCustom("merge", null);
        VntEvent.ReportProgress(1, true);

        Assert.Equal(routines, run.RunningRoutines);
        Assert.Equal(received, run.Server.Received(Endpoint.AnalyticsEvents).Count);
        Assert.Empty(run.Log.Messages());
        Assert.Equal(0, BufferDispatcher.Count);
    }

    public static TheoryData<string, float, int, int, int> SettingsReplies => new()
    {
        { "{\"delay\":5,\"buffer\":3,\"try\":4,\"enabled\":1}", 5f, 3, 4, 1 },
        { "{\"delay\":\"2.5\",\"buffer\":\"7\",\"try\":\"1\",\"enabled\":true}", 2.5f, 7, 1, 1 },
        { "{}", 1f, 10, 2, 1 },
        { "{\"enabled\":false}", 1f, 10, 2, 0 },
        { "{\"enabled\":0,\"buffer\":4}", 1f, 4, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(SettingsReplies))]
    public async Task TheSettingsReplySetsTheBufferAndTheStoredEnableFlag(string reply, float delay, int buffer, int tries, int enabled)
    {
        await using var run = await AnalyticsHarness.StartAsync(h => h.Server.Analytics.SpecReply = reply);
        run.RunUntil(() => run.Engine.Settings.HasKey(VntEvent.EnabledKey) && run.RunningRoutines == 2);

        Assert.Equal(TimeSpan.FromSeconds(delay), BufferDispatcher.BufferDelay);
        Assert.Equal(buffer, BufferDispatcher.BufferCount);
        Assert.Equal(tries, BufferDispatcher.MaxTryCount);
        Assert.Equal(enabled, run.Engine.Settings.GetInt(VntEvent.EnabledKey));
        Assert.Equal(enabled == 1, VntEvent.IsEnabled);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public async Task ASettingsReplyThatIsNotAnObjectChangesNothing(string reply)
    {
        await using var run = await AnalyticsHarness.StartAsync(h =>
        {
            h.Server.Analytics.SpecReply = reply;
            BufferDispatcher.SetSetting(3f, 4, 5);
        });
        run.RunUntil(() => run.Log.Contains("Routine failed"));

        Assert.Equal((TimeSpan.FromSeconds(3), 4, 5), (BufferDispatcher.BufferDelay, BufferDispatcher.BufferCount, BufferDispatcher.MaxTryCount));
        Assert.False(run.Engine.Settings.HasKey(VntEvent.EnabledKey));
        Assert.True(VntEvent.IsEnabled);
    }

    [Theory]
    [InlineData("{\"delay\":5,\"buffer\":\"many\",\"try\":1}")]
    [InlineData("{\"delay\":5,\"buffer\":null}")]
    [InlineData("{\"delay\":5,\"try\":1e12}")]
    // Delays no wait can hold would stop the frame loop at the timer's next round.
    [InlineData("{\"delay\":\"NaN\",\"buffer\":1}")]
    [InlineData("{\"delay\":1e300,\"buffer\":1}")]
    public async Task AValueThatCannotBeTakenLeavesAllThreeSettings(string reply)
    {
        await using var run = await AnalyticsHarness.StartAsync(boot: false);
        BufferDispatcher.SetSetting(3f, 4, 5);
        BufferDispatcher.SetSetting(reply);
        // The timer's next round takes whatever delay is held then.
        run.Advance(TimeSpan.FromSeconds(3));
        run.Engine.RunFrames(2);
        Assert.Equal((TimeSpan.FromSeconds(3), 4, 5), (BufferDispatcher.BufferDelay, BufferDispatcher.BufferCount, BufferDispatcher.MaxTryCount));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public async Task ADelayThatIsNotFiniteIsRefused(float delay)
    {
        await using var run = await AnalyticsHarness.StartAsync(boot: false);
        Assert.Throws<ArgumentOutOfRangeException>(() => BufferDispatcher.SetSetting(delay, 1, 1));
        run.Engine.RunFrames(2);
    }

    [Fact]
    public async Task ALoweredBufferCountFlushesAtOnceAndThenEveryEventAlone()
    {
        await using var run = await StartedAsync();
        for (var i = 0; i < 3; i++) VntEvent.ReportCustom("merge", null);
        Assert.Empty(run.BatchPosts());

        SpecDispatcher.SetSetting("{\"buffer\":1}");
        run.RunUntil(() => run.BatchPosts().Count == 1);
        VntEvent.ReportCustom("merge", null);
        run.RunUntil(() => run.BatchPosts().Count == 2);

        Assert.Equal([3, 1], run.BatchPosts().Select(p => JsonDocument.Parse(p).RootElement.GetArrayLength()));
    }

    [Fact]
    public async Task WithNoTriesBufferedEventsAreNeverSent()
    {
        await using var run = await StartedAsync();
        SpecDispatcher.SetSetting("{\"buffer\":1,\"try\":0}");
        var received = run.Server.Received(Endpoint.AnalyticsEvents).Count;

        VntEvent.ReportCustom("merge", null);
        run.Advance(OneSecond);

        Assert.Equal(received, run.Server.Received(Endpoint.AnalyticsEvents).Count);
        Assert.Equal(0, BufferDispatcher.Count);
    }

    [Fact]
    public async Task ANewDelayTakesEffectFromTheTimersNextRound()
    {
        await using var run = await StartedAsync();
        SpecDispatcher.SetSetting("{\"delay\":5}");

        VntEvent.ReportCustom("merge", null);
        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 1);

        VntEvent.ReportCustom("merge", null);
        run.Advance(OneSecond);
        run.Advance(TimeSpan.FromSeconds(3));
        run.Engine.RunFrames(5);
        Assert.Equal(1, BufferDispatcher.Count);
        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 2);
    }

    [Fact]
    public async Task TheBufferedArrayIsTheExactJsonOfItsEvents()
    {
        await using var run = await StartedAsync();
        VntEvent.DictCustomFixedValue["tier"] = "gold";
        VntEvent.ReportCustom("merge", new Dictionary<string, object> { ["level"] = 3, ["tier"] = "silver" });
        VntEvent.ReportCustom("open", new Dictionary<string, object> { ["ratio"] = 0.5 });

        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 1);

        const string fields = "\"token\":null,\"device_id\":\"device-1\",\"custom_user_id\":0,\"bundle_id\":\"com.kx.pellory\",\"app_version\":\"1.0.0\",\"platform\":\"android\"";
        Assert.Equal(
            "[{\"event_name\":\"merge\"," + fields + ",\"event_params\":{\"tier\":\"silver\",\"level\":\"3\"}}," +
            "{\"event_name\":\"open\"," + fields + ",\"event_params\":{\"tier\":\"gold\",\"ratio\":\"0.5\"}}]",
            run.BatchPosts()[0]);
    }

    public static TheoryData<string, (string, string)[], (string, object)[]?, string, int> CustomReports => new()
    {
        { "keys that differ only in case: the later spelling and value, with a warning", [], [("Level", 3), ("level", 4)], "{\"level\":\"4\"}", 1 },
        { "a reserved key in any case is dropped without a word", [], [("Platform", "ios"), ("PLATFORM", "pc"), ("n", 1)], "{\"n\":\"1\"}", 0 },
        { "no parameters: only the fixed ones", [("tier", "gold")], null, "{\"tier\":\"gold\"}", 0 },
        { "no parameters and no fixed ones", [], null, "{}", 0 },
        { "a custom value replaces the fixed one of the same key", [("tier", "gold")], [("tier", "silver")], "{\"tier\":\"silver\"}", 0 },
    };

    [Theory]
    [MemberData(nameof(CustomReports))]
    public async Task ACustomReportSendsItsParametersAfterTheFixedOnes(
        string because, (string, string)[] fixedParams, (string, object)[]? customParams, string eventParams, int warnings)
    {
        await using var run = await StartedAsync();
        foreach (var (key, value) in fixedParams) VntEvent.DictCustomFixedValue[key] = value;
        var parameters = customParams?.ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
        run.Log.Clear();

        VntEvent.ReportCustom("merge", parameters);
        run.Advance(OneSecond);
        run.RunUntil(() => run.BatchPosts().Count == 1);

        var sent = Assert.Single(run.EventsNamed("merge"));
        Assert.True(eventParams == sent.GetProperty("event_params").GetRawText(), because + ": " + sent.GetProperty("event_params").GetRawText());
        Assert.Equal("android", sent.GetProperty("platform").GetString());
        Assert.Equal(warnings, run.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[Analytics] 중복키(", StringComparison.Ordinal)));
    }

    /// <summary>A run whose start-up posts (device spec, session, settings) have all been answered.</summary>
    internal static async Task<AnalyticsHarness> StartedAsync(Action<AnalyticsHarness>? beforeStart = null)
    {
        var run = await AnalyticsHarness.StartAsync(beforeStart);
        // The settings reply has been applied (its exchange is logged just before), and only the
        // heartbeat and the buffer's timer are left running: every start-up post has ended.
        run.RunUntil(() => run.Log.Contains("Send Data : {\"token\":") && run.RunningRoutines == 2);
        return run;
    }

    /// <summary>A run whose events endpoint answers 500, once the first try of a full batch has failed.</summary>
    private static async Task<(AnalyticsHarness Run, int Before)> FirstTryOfABatchFailedAsync()
    {
        var run = await StartedAsync();
        try
        {
            var before = run.Server.Received(Endpoint.AnalyticsEvents).Count;
            run.Server.Faults(Endpoint.AnalyticsEvents).AnswerStatus(500);
            for (var i = 0; i < 10; i++) VntEvent.ReportCustom("merge", null);
            run.RunUntil(() => ErrorLines(run.Log) == 1);
            return (run, before);
        }
        catch
        {
            await run.DisposeAsync();
            throw;
        }
    }

    private static int ErrorLines(MemoryLogSink log) => log.Messages(LogLevel.Error).Count(m => m.StartsWith("[Analytics] Recv Error", StringComparison.Ordinal));
}
