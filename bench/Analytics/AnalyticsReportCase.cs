using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Pellory.Bench.Harness;
using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Startup;
using Vantor.Analytics;
using Vantor.Analytics.Data;
using Vantor.Analytics.Feature;
using Vantor.Auth;
using Vantor.Coroutine;

namespace Pellory.Bench.Analytics;

/// <summary>
/// Reporting a custom event with five parameters on the main thread, into the analytics buffer,
/// which hands out a batch of a hundred events as the body of one post. The device reports no
/// network, so each batch is dropped once handed out and nothing is sent.
/// </summary>
internal class AnalyticsReportCase : BenchCase
{
    protected const int BatchSize = 100;
    protected const string EventName = "stage_clear";
    private const int EventsPerRun = 10_000;

    private static readonly System.Reflection.Assembly[] ServiceAssemblies =
        [typeof(VntEvent).Assembly, typeof(VntAuth).Assembly, typeof(CoroutineUtils).Assembly];

    private static readonly JsonEncodedText EventNameKey = JsonEncodedText.Encode("event_name");
    private static readonly JsonEncodedText UidKey = JsonEncodedText.Encode("custom_user_id");
    private static readonly JsonEncodedText ParamsKey = JsonEncodedText.Encode("event_params");

    private readonly ArrayBufferWriter<byte> _batch = new(32 * 1024);
    private Utf8JsonWriter? _writer;
    private GameEngine? _engine;

    // The event's text fields before and after the user number, keys encoded once.
    private (JsonEncodedText Key, string? Value)[] _fieldsBeforeUid = [];
    private (JsonEncodedText Key, string? Value)[] _fieldsAfterUid = [];

    protected Dictionary<string, object> Parameters { get; } = new()
    {
        ["stage"] = 12,
        ["result"] = "clear",
        ["item"] = "flower_03",
        ["mode"] = "event",
        ["stars"] = 3,
    };

    /// <summary>The event's own fields, as a game's own event type would hold them.</summary>
    protected (string Token, string DeviceId, long Uid, string BundleId, string AppVersion, string Platform) Envelope { get; private set; }

    /// <summary>The last batch the baseline handed out, as the bytes a post would send.</summary>
    protected byte[] LastBaselineBatch { get; set; } = [];

    public override string Name => "analytics.report";

    public override double Goal => 1.0;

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
        Envelope = (VntEvent.Token!, _engine.Device.UniqueIdentifier, VntEvent.UID, _engine.Application.Identifier, _engine.Application.Version, "android");
        _writer = new Utf8JsonWriter(_batch);
        var envelope = Envelope;
        _fieldsBeforeUid = [(JsonEncodedText.Encode("token"), envelope.Token), (JsonEncodedText.Encode("device_id"), envelope.DeviceId)];
        _fieldsAfterUid = [(JsonEncodedText.Encode("bundle_id"), envelope.BundleId), (JsonEncodedText.Encode("app_version"), envelope.AppVersion), (JsonEncodedText.Encode("platform"), envelope.Platform)];
    }

    public override void RunSystem()
    {
        for (var i = 0; i < EventsPerRun; i++) VntEvent.ReportCustom(EventName, Parameters);
    }

    // The strongest fair baseline is what a developer would write by hand for this one event shape:
    // keys encoded once, the fields written straight from typed values, numbers formatted into a
    // stack buffer, and the same hundred events batched into one reused buffer that is copied out
    // once per batch as the body of a post. It skips every rule the system keeps for general
    // parameters (reserved keys, keys that differ only in case, fixed parameters), and it writes
    // exactly the bytes the system posts (Verify checks).
    public override void RunBaseline()
    {
        var writer = _writer!;
        for (var i = 0; i < EventsPerRun; i++)
        {
            if (i % BatchSize == 0)
            {
                _batch.ResetWrittenCount();
                writer.Reset(_batch);
                writer.WriteStartArray();
            }
            WriteEvent(writer, EventName, Parameters);
            if (i % BatchSize == BatchSize - 1)
            {
                writer.WriteEndArray();
                writer.Flush();
                LastBaselineBatch = _batch.WrittenSpan.ToArray();
            }
        }
    }

    /// <summary>The baseline's batch is byte for byte what the system posts for the same hundred events.</summary>
    public override void Verify()
    {
        var expected = ExpectedBatch();
        if (!LastBaselineBatch.AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException($"The baseline's batch {Encoding.UTF8.GetString(LastBaselineBatch)[..300]}... is not the system's {Encoding.UTF8.GetString(expected)[..300]}....");
    }

    public override void Dispose()
    {
        _writer?.Dispose();
        _engine?.Dispose();
    }

    /// <summary>The batch the system posts for a hundred of the bench's events, from the system's own writer.</summary>
    protected byte[] ExpectedBatch()
    {
        var record = new ReqCustom { event_name = EventName };
        record.OnSpawn();
        var parameters = Parameters.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)!, StringComparer.OrdinalIgnoreCase);
        var one = VntEventJson.ConvertJson(record, parameters);
        return Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat(one, BatchSize)) + "]");
    }

    private void WriteEvent(Utf8JsonWriter writer, string eventName, Dictionary<string, object> parameters)
    {
        writer.WriteStartObject();
        writer.WriteString(EventNameKey, eventName);
        foreach (var (key, value) in _fieldsBeforeUid) writer.WriteString(key, value);
        writer.WriteNumber(UidKey, Envelope.Uid);
        foreach (var (key, value) in _fieldsAfterUid) writer.WriteString(key, value);
        writer.WriteStartObject(ParamsKey);
        Span<byte> digits = stackalloc byte[20];
        foreach (var (key, value) in parameters)
        {
            if (value is int number && Utf8Formatter.TryFormat(number, digits, out var written)) writer.WriteString(key, digits[..written]);
            else writer.WriteString(key, value.ToString());
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
