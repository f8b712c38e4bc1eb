using System.Text.Json;
using Pellory.Bench.Harness;
using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Startup;
using Vantor.Analytics;
using Vantor.Analytics.Feature;
using Vantor.Auth;
using Vantor.Coroutine;

namespace Pellory.Bench.Analytics;

/// <summary>
/// Reporting a custom event with five parameters on the main thread, into the analytics buffer,
/// against serialising a dictionary equal to the event with the general serialiser. The device
/// reports no network, so the batch the buffer hands out when full is dropped and nothing is sent.
/// </summary>
internal sealed class AnalyticsReportCase : BenchCase
{
    private const int EventsPerRun = 10_000;

    // A batch of this many events stays a small object; a run hands out a hundred.
    private const int BatchSize = 100;
    private const string EventName = "stage_clear";

    private static readonly System.Reflection.Assembly[] ServiceAssemblies =
        [typeof(VntEvent).Assembly, typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly];

    private readonly Dictionary<string, object> _parameters = new()
    {
        ["stage"] = 12,
        ["result"] = "clear",
        ["item"] = "flower_03",
        ["mode"] = "event",
        ["stars"] = 3,
    };

    private GameEngine? _engine;
    private Dictionary<string, object> _equalEvent = [];
    private string _lastBaseline = "";

    public override string Name => "analytics.report";

    public override double Goal => 1.5;

    public override string Unit => "event";

    public override int OperationsPerRun => EventsPerRun;

    public override void Setup()
    {
        _engine = GameEngine.CreateHeadless();
        _engine.Device.NetworkReachability = NetworkReachability.NotReachable;
        _engine.RunStartupStage(StartupStage.Earliest, ServiceAssemblies);
        _engine.RunStartupStage(StartupStage.BeforeFirstScene, ServiceAssemblies);
        // A run fills whole batches, so the next run starts with the buffer empty.
        BufferDispatcher.SetSetting(3600f, BatchSize, 1);
        if (!VntEvent.Initialized || !VntEvent.IsEnabled) throw new InvalidOperationException("Analytics did not start.");

        _equalEvent = new Dictionary<string, object>
        {
            ["event_name"] = EventName,
            ["token"] = VntEvent.Token!,
            ["device_id"] = _engine.Device.UniqueIdentifier,
            ["custom_user_id"] = VntEvent.UID,
            ["bundle_id"] = _engine.Application.Identifier,
            ["app_version"] = _engine.Application.Version,
            ["platform"] = "android",
            ["event_params"] = _parameters,
        };
    }

    public override void RunSystem()
    {
        for (var i = 0; i < EventsPerRun; i++) VntEvent.ReportCustom(EventName, _parameters);
    }

    public override void RunBaseline()
    {
        for (var i = 0; i < EventsPerRun; i++) _lastBaseline = JsonSerializer.Serialize(_equalEvent);
    }

    /// <summary>The buffered event carries the same fields and parameters as the serialised dictionary.</summary>
    public override void Verify()
    {
        VntEvent.ReportCustom(EventName, _parameters);
        using var buffered = JsonDocument.Parse(VntEventJson.ConvertJson(new Vantor.Analytics.Data.ReqCustom { event_name = EventName }, VntEvent.DictCustomValue));
        using var serialised = JsonDocument.Parse(_lastBaseline);
        var names = buffered.RootElement.EnumerateObject().Select(p => p.Name);
        var parameters = buffered.RootElement.GetProperty("event_params").EnumerateObject().Select(p => (p.Name, p.Value.GetString()));
        var expectedParameters = serialised.RootElement.GetProperty("event_params").EnumerateObject().Select(p => (p.Name, (string?)p.Value.ToString()));
        if (!names.SequenceEqual(serialised.RootElement.EnumerateObject().Select(p => p.Name)) || !parameters.SequenceEqual(expectedParameters))
            throw new InvalidOperationException($"The buffered event {buffered.RootElement} does not match {_lastBaseline}.");
        // The extra report above leaves the buffer one event ahead; fill it up so runs start empty.
        for (var i = BufferDispatcher.Count; i > 0 && i < BatchSize; i++) VntEvent.ReportCustom(EventName, _parameters);
    }

    public override void Dispose() => _engine?.Dispose();
}
