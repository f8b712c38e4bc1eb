using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pellory.Bench.Analytics;

/// <summary>
/// The same reports as <see cref="AnalyticsReportCase"/>, against source-generated serialisation
/// of a typed event into the same kind of batch.
/// </summary>
internal sealed class AnalyticsReportSourceGenCase : AnalyticsReportCase
{
    private readonly ArrayBufferWriter<byte> _batch = new(32 * 1024);
    private readonly CustomEvent _event = new();
    private Utf8JsonWriter? _writer;

    public override string Name => "analytics.report.sourcegen";

    public override void Setup()
    {
        base.Setup();
        (_event.token, _event.device_id, _event.custom_user_id, _event.bundle_id, _event.app_version, _event.platform) = Envelope;
        _writer = new Utf8JsonWriter(_batch);
    }

    // The strongest fair use of the serialiser: compile-time metadata for a typed event whose
    // parameters are the text map the service reads, one event object reused, every event
    // serialised straight into one reused batch buffer that is copied out once per batch. Writing
    // parameters as text is part of the job, since the service takes every parameter as text.
    public override void RunBaseline()
    {
        var writer = _writer!;
        var parameters = _event.event_params;
        for (var i = 0; i < OperationsPerRun; i++)
        {
            if (i % BatchSize == 0)
            {
                _batch.ResetWrittenCount();
                writer.Reset(_batch);
                writer.WriteStartArray();
            }
            _event.event_name = EventName;
            parameters.Clear();
            foreach (var (key, value) in Parameters) parameters[key] = Convert.ToString(value, CultureInfo.InvariantCulture)!;
            JsonSerializer.Serialize(writer, _event, BenchAnalyticsJsonContext.Default.CustomEvent);
            if (i % BatchSize == BatchSize - 1)
            {
                writer.WriteEndArray();
                writer.Flush();
                LastBaselineBatch = _batch.WrittenSpan.ToArray();
            }
        }
    }

    public override void Dispose()
    {
        _writer?.Dispose();
        base.Dispose();
    }
}

/// <summary>A custom analytics event as a typed record, its fields in the order they go on the wire.</summary>
internal sealed class CustomEvent
{
    public string event_name = "";
    public string token = "";
    public string device_id = "";
    public long custom_user_id;
    public string bundle_id = "";
    public string app_version = "";
    public string platform = "";
    public Dictionary<string, string> event_params = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CustomEvent))]
internal sealed partial class BenchAnalyticsJsonContext : JsonSerializerContext;
