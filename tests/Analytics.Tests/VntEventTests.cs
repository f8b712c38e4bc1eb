/*
 * Runs analytics events end to end, from a static reporting call through the dispatcher to a local
 * test server, and checks what the server received. Each test starts a harness run, calls VntEvent
 * or VntAuth, advances frames or time until the expected events have arrived, and then reads the
 * posts, the log and the stored settings. Events reach the server either as a single JSON object
 * or, for buffered custom reports, as a JSON array, and several assertions tell the two apart by
 * the first character. The reporting classes are static, so their state is shared by whatever runs
 * in the process, and a new start comes only from run.Restart or a new harness.
 */
using System.Globalization;
using System.Text.Json;
using Pellory.DevServices;
using Pellory.Engine.Device;
using Pellory.Engine.Log;
using Vantor.Analytics.Feature;
using Vantor.Auth;

namespace Vantor.Analytics.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// VntEvent, VntAuth and BufferDispatcher are reached through static members.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public class VntEventTests
{
    /// <summary>
    /// Upper limit for waiting on posts that arrive after the engine has been disposed, when no
    /// more frames can be run to drive them.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Pairs an event name with the exact text of its event_params. The text is compared raw, so
    /// property order, quoting and number format all count: 1.5f must appear as the string
    /// "1.5000", and 0.99 as the string "0.99". The arguments that produce these texts are in
    /// Report, so a row and its case there must change together.
    /// </summary>
    public static TheoryData<string, string> Reports => new()
    {
        { "user_info", "{\"store_country\":\"\",\"network_code\":0}" },
        { "progress", "{\"step\":3,\"init\":true,\"device_model\":\"Test Phone\",\"network_code\":0,\"is_wifi\":true}" },
        { "inapp_purchase", "{\"order_id\":\"o-1\",\"product_id\":\"gem_100\",\"currency_code\":\"KRW\",\"currency_price\":\"0.99\",\"receipt\":\"r-1\"}" },
        { "play_count", "{\"type\":\"daily\"}" },
        {
            "loading_progress",
            "{\"device_model\":\"Test Phone\",\"network_code\":0,\"step\":2,\"success_response_time\":\"1.5000\",\"success_count\":4," +
            "\"fail_count\":1,\"is_wifi\":true,\"uid\":0,\"uid_first_login\":false,\"device_first_login\":false," +
            "\"uid_version_first_login\":false,\"device_version_first_login\":false,\"app_start_count\":1}"
        },
    };

    /// <summary>
    /// Checks the parameters, the user identifier and the form of the post for each report. A body
    /// that begins with the event name's own object, not with '[', shows that the event was not put
    /// into a batch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public async Task EachReportReachesTheServiceAloneWithItsOwnParameters(string eventName, string eventParams)
    {
        var previous = CultureInfo.CurrentCulture;
        // A comma-decimal language must not change the price or time texts.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // The culture is restored in a finally block so that a failed assertion does not leave the
        // German format in place.
        try
        {
            await using var run = await BufferDispatchTests.StartedAsync();
            // The expected texts contain no "tier", so this value must stay out of the parameters
            // of these reports.
            VntEvent.DictCustomFixedValue["tier"] = "gold";
            Report(eventName);
            run.RunUntil(() => run.EventsNamed(eventName).Count == 1);

            var sent = run.EventsNamed(eventName)[0];
            Assert.Equal(eventParams, sent.GetProperty("event_params").GetRawText());
            // Only the user_info report is given an identifier, the 7 passed in Report. The others
            // carry 0 because this test sets no UID.
            Assert.Equal(eventName == "user_info" ? 7 : 0, sent.GetProperty("custom_user_id").GetInt64());
            Assert.Contains(run.Server.Analytics.Posts, p => p.StartsWith("{\"event_name\":\"" + eventName + "\"", StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A report that is sent starts a routine, so an unchanged routine count directly after the
    /// call shows that nothing was sent, without waiting for a post that should not come.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public async Task APlayCountWithoutATypeSendsNothing(string? type)
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        var routines = run.RunningRoutines;

        VntEvent.ReportPlayCount(type!);

        Assert.Equal(routines, run.RunningRoutines);
    }

    /// <summary>
    /// Setting a UID has two effects: a user_info event goes out, and later loading reports carry
    /// the UID with four first-login flags set.
    /// </summary>
    [Fact]
    public async Task ANewIdentifierReportsTheUserOnceAndSetsTheFirstLoginFlags()
    {
        await using var run = await BufferDispatchTests.StartedAsync();

        VntAuth.SetUID(7);
        VntEvent.ReportLoadingProgress(1, 0f, 0, 0);
        // The two events go out as separate posts, which may arrive in either order.
        run.RunUntil(() => run.EventsNamed("loading_progress").Count == 1 && run.EventsNamed("user_info").Count > 0);
        // Counted only after both events have arrived, so their routines cannot blur the
        // comparison. Setting the UID to 0 must then start no further report.
        var routines = run.RunningRoutines;
        VntAuth.SetUID(0);
        Assert.Equal(routines, run.RunningRoutines);

        var user = Assert.Single(run.EventsNamed("user_info"));
        Assert.Equal(7, user.GetProperty("custom_user_id").GetInt64());
        Assert.Equal("", user.GetProperty("event_params").GetProperty("store_country").GetString());
        var loading = run.EventsNamed("loading_progress")[0];
        Assert.Equal(7, loading.GetProperty("custom_user_id").GetInt64());
        var flags = loading.GetProperty("event_params");
        Assert.Equal(7, flags.GetProperty("uid").GetInt64());
        // The flag's name is passed as the assertion message, so a failure tells which of the four
        // was false.
        Assert.All(new[] { "uid_first_login", "device_first_login", "uid_version_first_login", "device_version_first_login" },
            flag => Assert.True(flags.GetProperty(flag).GetBoolean(), flag));
    }

    /// <summary>
    /// Checks both sides of the 60-second interval: 59 seconds give no second session event, and
    /// one more second does.
    /// </summary>
    [Fact]
    public async Task TheHeartbeatSendsAtOnceThenEverySixtySecondsWithTheScreen()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        Assert.Single(run.EventsNamed("session"));
        // Set after the first session event has gone out, which is why that event has an empty
        // "at" and only the second one names "Lobby".
        VntEvent.ScreenView = "Lobby";

        run.Advance(TimeSpan.FromSeconds(59));
        run.Engine.RunFrames(5);
        Assert.Equal(2, run.RunningRoutines);
        run.Advance(TimeSpan.FromSeconds(1));
        run.RunUntil(() => run.EventsNamed("session").Count == 2);

        var sessions = run.EventsNamed("session");
        Assert.Equal("", sessions[0].GetProperty("event_params").GetProperty("at").GetString());
        Assert.Equal("Lobby", sessions[1].GetProperty("event_params").GetProperty("at").GetString());
    }

    /// <summary>
    /// The disabled state is set up in the start callback, both in the stored settings and in the
    /// server's reply. The stored start count of 2 must still become 3, in memory and in the
    /// settings.
    /// </summary>
    [Fact]
    public async Task WhenDisabledNothingIsSentButTheStartCountStillGrows()
    {
        await using var run = await BufferDispatchTests.StartedAsync(h =>
        {
            h.Engine.Settings.SetInt(VntEvent.EnabledKey, 0);
            h.Engine.Settings.SetInt(VntEvent.AppStartKey, 2);
            h.Server.Analytics.SpecReply = "{\"enabled\":0}";
        });
        var routines = run.RunningRoutines;

        VntEvent.ReportCustom("merge", null);
        VntEvent.ReportProgress(1, false);
        VntEvent.ReportUserInfo(7);
        // A full heartbeat interval passes, so the check below covers the periodic session event
        // as well as the three explicit reports.
        run.Advance(TimeSpan.FromSeconds(60));
        run.Engine.RunFrames(5);

        Assert.Equal(routines, run.RunningRoutines);
        Assert.Empty(run.Server.Received(Endpoint.AnalyticsEvents));
        Assert.Equal(3, VntEvent.AppStartCount);
        Assert.Equal(3, run.Engine.Settings.GetInt(VntEvent.AppStartKey));
        // The key marks a specification that was delivered. It must stay absent here, as nothing
        // was sent.
        Assert.False(run.Engine.Settings.HasKey(VntEvent.DeviceSpecInfoKey));
    }

    /// <summary>
    /// One start and two restarts share the same settings, so the start count reaches 3 while the
    /// stored marker holds the device specification back to one event.
    /// </summary>
    [Fact]
    public async Task TheDeviceSpecificationIsSentOncePerInstallAndTheStartsAreCounted()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        Assert.Single(run.EventsNamed("device_spec_info"));
        Assert.Equal(1, run.Engine.Settings.GetInt(VntEvent.DeviceSpecInfoKey));

        run.Restart();
        run.Restart();
        VntEvent.ReportLoadingProgress(1, 0f, 0, 0);
        run.RunUntil(() => run.EventsNamed("loading_progress").Count == 1);

        Assert.Single(run.EventsNamed("device_spec_info"));
        Assert.Equal(3, run.Engine.Settings.GetInt(VntEvent.AppStartKey));
        Assert.Equal(3, run.EventsNamed("loading_progress")[0].GetProperty("event_params").GetProperty("app_start_count").GetInt32());
    }

    /// <summary>
    /// The marker is written only after a successful answer. A 500 leaves it absent, and that
    /// absence makes the next start send the specification again.
    /// </summary>
    [Fact]
    public async Task AFailedDeviceSpecificationIsSentAgainAtTheNextStart()
    {
        await using var run = await AnalyticsHarness.StartAsync(h => h.Server.Faults(Endpoint.AnalyticsEvents).AnswerStatus(500));
        run.RunUntil(() => run.Log.Contains("[Analytics] Recv Error : 500\n Send Data : {\"event_name\":\"device_spec_info\""));
        Assert.False(run.Engine.Settings.HasKey(VntEvent.DeviceSpecInfoKey));

        // The fault has to be lifted before the restart, or the second attempt would fail as well
        // and the marker would never appear.
        run.Server.Faults(Endpoint.AnalyticsEvents).Clear();
        run.Restart();
        run.RunUntil(() => run.Engine.Settings.HasKey(VntEvent.DeviceSpecInfoKey));

        Assert.Single(run.EventsNamed("device_spec_info"));
        // Received counts both requests, the one answered with 500 and the one that succeeded,
        // whereas EventsNamed holds only the successful one.
        Assert.Equal(2, run.Server.Received(Endpoint.AnalyticsEvents).Count(r => r.Body.Contains("\"device_spec_info\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The token is read from a resource file, so the file is written in the start callback. The
    /// server must get the real value, while the logged copy of the same body shows asterisks.
    /// </summary>
    [Fact]
    public async Task TheSettingsRequestCarriesTheTokenWhichNoLogLineShows()
    {
        const string token = "secret-service-token";
        await using var run = await BufferDispatchTests.StartedAsync(h => File.WriteAllText(
            Path.Combine(h.ResourcesFolder, "VantorAuth.json"), "{\"_token\":\"" + token + "\",\"_enableServerAuth\":false}"));

        Assert.Equal("{\"token\":\"" + token + "\"}", Assert.Single(run.Server.Analytics.SpecRequests));
        Assert.Contains("[Analytics] Recv Success : 200\n Send Data : {\"token\":\"***\"}", run.Log.Messages(LogLevel.Information));
        // Searches the messages of all levels, not just the information line checked above.
        Assert.DoesNotContain(run.Log.Messages(), m => m.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutATokenTheSettingsRequestSendsNull()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        Assert.Equal("{\"token\":null}", Assert.Single(run.Server.Analytics.SpecRequests));
    }

    /// <summary>
    /// Three custom reports are fewer than the ten that fill a batch, so they are still in the
    /// buffer when the engine is disposed, and disposal has to post them.
    /// </summary>
    [Fact]
    public async Task QuittingPostsWhatTheBufferHolds()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        for (var i = 0; i < 3; i++) VntEvent.ReportCustom("merge", null);

        run.Engine.Dispose();

        // The target is the number of single-object posts plus one batch. Leaving array posts out
        // of the count keeps the target the same whether or not the batch has already arrived.
        await run.Server.Analytics.WaitForPostsAsync(run.Server.Analytics.Posts.Count(p => !p.StartsWith('[')) + 1, Wait);
        Assert.Equal(3, JsonDocument.Parse(Assert.Single(run.BatchPosts())).RootElement.GetArrayLength());
        Assert.Equal(0, BufferDispatcher.Count);
    }

    /// <summary>
    /// The text selects the condition, since only the first one contains "try", and it is also the
    /// failure message. Either condition must empty the buffer with no request and no analytics log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("the service's try count is 0")]
    [InlineData("the network is unreachable")]
    public async Task QuittingDropsTheBufferWhereAnyBufferedPostWouldBeDropped(string because)
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        if (because.Contains("try", StringComparison.Ordinal)) SpecDispatcher.SetSetting("{\"try\":0}");
        else run.Engine.Device.NetworkReachability = NetworkReachability.NotReachable;
        for (var i = 0; i < 3; i++) VntEvent.ReportCustom("merge", null);
        // Baselines are taken after the reports and just before disposal, so the assertions see
        // only what quitting itself does.
        var received = run.Server.Received(Endpoint.AnalyticsEvents).Count;
        run.Log.Clear();

        run.Engine.Dispose();

        Assert.True(received == run.Server.Received(Endpoint.AnalyticsEvents).Count, because);
        Assert.DoesNotContain(run.Log.Messages(), m => m.StartsWith("[Analytics]", StringComparison.Ordinal));
        Assert.Equal(0, BufferDispatcher.Count);
    }

    /// <summary>
    /// A restart must drop what the previous run recorded about identifier changes and must not
    /// leave a second handler behind. UID 7 belongs to the earlier run, UID 8 to the current one.
    /// </summary>
    [Fact]
    public async Task EachStartTracksIdentifierChangesAfreshAndOnce()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        VntAuth.SetUID(7);
        run.Restart();

        // Before this run's first identifier change no flag is set, whatever the last run saw.
        VntEvent.ReportLoadingProgress(1, 0f, 0, 0);
        run.RunUntil(() => run.EventsNamed("loading_progress").Count == 1);
        VntAuth.SetUID(8);
        VntEvent.ReportLoadingProgress(2, 0f, 0, 0);
        run.RunUntil(() => run.EventsNamed("loading_progress").Count == 2);

        var loading = run.EventsNamed("loading_progress").Select(e => e.GetProperty("event_params")).ToList();
        Assert.Equal([false, false, false, false], FirstLoginFlags(loading[0]));
        // Handled once per change: a second handling would find 8 already recorded.
        Assert.Equal([true, true, true, true], FirstLoginFlags(loading[1]));
        // The filter on 8 leaves out the user_info event that the earlier run may have sent for 7.
        Assert.Single(run.EventsNamed("user_info"), e => e.GetProperty("custom_user_id").GetInt64() == 8);
    }

    /// <summary>
    /// The server stalls on the events endpoint, so disposal has to give up by itself, log a
    /// warning and still leave the buffer empty.
    /// </summary>
    [Fact]
    public async Task QuittingDoesNotWaitLongForAServiceThatDoesNotAnswer()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        // Set after the start has completed, so that only the last events meet the stall.
        run.Server.Faults(Endpoint.AnalyticsEvents).StallFor(FaultSwitchMaxStall);
        VntEvent.ReportCustom("merge", null);

        run.Engine.Dispose();

        Assert.Contains(run.Log.Messages(LogLevel.Warning), m => m.StartsWith("[Analytics] No answer to the last events", StringComparison.Ordinal));
        Assert.Equal(0, BufferDispatcher.Count);
    }

    /// <summary>
    /// The first 30 reports warm the path up and leave as three batches of ten. The nine measured
    /// reports stay one short of a batch, so no dispatch falls inside the measurement.
    /// </summary>
    [Fact]
    public async Task ACustomReportAllocatesNothingInSteadyState()
    {
        await using var run = await BufferDispatchTests.StartedAsync();
        // Built once and reused, so the dictionary and its values do not count as allocations of
        // the reporting call.
        var parameters = new Dictionary<string, object> { ["level"] = "3", ["board"] = "main" };
        for (var i = 0; i < 30; i++) VntEvent.ReportCustom("merge", parameters);
        run.RunUntil(() => run.BatchPosts().Count == 3);

        // This counter covers only the calling thread, so work on the server's threads does not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 9; i++) VntEvent.ReportCustom("merge", parameters);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(9, BufferDispatcher.Count);
    }

    private static readonly TimeSpan FaultSwitchMaxStall = FaultSwitch.MaxStall;

    /// <summary>
    /// Returns the flags in a fixed order so that a whole set can be compared with one array.
    /// </summary>
    private static bool[] FirstLoginFlags(JsonElement eventParams) =>
    [
        .. new[] { "uid_first_login", "device_first_login", "uid_version_first_login", "device_version_first_login" }
            .Select(flag => eventParams.GetProperty(flag).GetBoolean()),
    ];

    /// <summary>
    /// Makes the call whose output the matching Reports row describes. An unknown name throws at
    /// once; otherwise the test would wait for an event that nobody sent.
    /// </summary>
    private static void Report(string eventName)
    {
        switch (eventName)
        {
            case "user_info": VntEvent.ReportUserInfo(7); break;
            case "progress": VntEvent.ReportProgress(3, true); break;
            case "inapp_purchase": VntEvent.ReportInAppPurchase("o-1", "gem_100", "KRW", 0.99, "r-1"); break;
            case "play_count": VntEvent.ReportPlayCount("daily"); break;
            case "loading_progress": VntEvent.ReportLoadingProgress(2, 1.5f, 4, 1); break;
            default: throw new ArgumentOutOfRangeException(nameof(eventName), eventName, null);
        }
    }
}
