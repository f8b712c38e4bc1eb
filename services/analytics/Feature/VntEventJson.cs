using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Analytics.Data;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Writes event records as the analytics service reads them. The direct form is the record's own
/// fields; the buffered form adds text parameters under "event_params", the fixed parameters first
/// and then the event's own, a later value replacing an earlier one of exactly the same key.
/// Main thread only: the list of maps and the scratch writer are shared by every call.
/// </summary>
public static class VntEventJson
{
    private static readonly List<Dictionary<string, string>> Maps = new(2);
    private static readonly ArrayBufferWriter<byte> Scratch = new(1024);
    private static readonly Utf8JsonWriter ScratchWriter = new(Scratch);

    // The fixed keys, encoded once rather than on every event.
    private static readonly JsonEncodedText EventNameKey = JsonEncodedText.Encode("event_name");
    private static readonly JsonEncodedText TokenKey = JsonEncodedText.Encode("token");
    private static readonly JsonEncodedText DeviceIdKey = JsonEncodedText.Encode("device_id");
    private static readonly JsonEncodedText CustomUserIdKey = JsonEncodedText.Encode("custom_user_id");
    private static readonly JsonEncodedText BundleIdKey = JsonEncodedText.Encode("bundle_id");
    private static readonly JsonEncodedText AppVersionKey = JsonEncodedText.Encode("app_version");
    private static readonly JsonEncodedText PlatformKey = JsonEncodedText.Encode("platform");
    private static readonly JsonEncodedText EventParamsKey = JsonEncodedText.Encode("event_params");

    private static (string? Token, string DeviceId, long Uid, string BundleId, string AppVersion, string Platform) _envelopeOf;
    private static byte[] _envelopeBytes = [];

    public static string ConvertJson(ReqBase record, Dictionary<string, string>? map) =>
        map is null
            ? JsonSerializer.Serialize(record, record.GetType(), AnalyticsJsonContext.Default)
            : AddCustomParamsJson(record, MapsWith(map));

    public static JsonObject ConvertJObject(ReqBase record, Dictionary<string, string> map) =>
        AddCustomParamsJObject(record, MapsWith(map));

    public static JsonObject AddCustomParamsJObject(ReqBase record, IReadOnlyList<Dictionary<string, string>> maps) =>
        JsonNode.Parse(Write(record, maps))!.AsObject();

    public static string AddCustomParamsJson(ReqBase record, IReadOnlyList<Dictionary<string, string>> maps) =>
        Encoding.UTF8.GetString(Write(record, maps));

    /// <summary>
    /// The buffered form of one event with the fixed parameters and <paramref name="map"/>, as UTF-8
    /// bytes that stay valid until the next call. The buffer copies them, so nothing is allocated.
    /// </summary>
    public static ReadOnlySpan<byte> WriteBuffered(ReqBase record, Dictionary<string, string> map) =>
        Write(record, MapsWith(map));

    private static List<Dictionary<string, string>> MapsWith(Dictionary<string, string> map)
    {
        Maps.Clear();
        if (VntEvent.DictCustomFixedValue.Count > 0) Maps.Add(VntEvent.DictCustomFixedValue);
        Maps.Add(map);
        return Maps;
    }

    private static ReadOnlySpan<byte> Write(ReqBase record, IReadOnlyList<Dictionary<string, string>> maps)
    {
        Scratch.ResetWrittenCount();
        ScratchWriter.Reset(Scratch);
        try
        {
            var ownParams = OwnParams(record);
            if (ownParams is null) WriteEventWithEnvelope(Scratch, ScratchWriter, record, maps);
            else WriteEvent(ScratchWriter, record, ownParams, maps);
            ScratchWriter.Flush();
        }
        catch
        {
            ScratchWriter.Reset(Scratch);
            throw;
        }
        return Scratch.WrittenSpan;
    }

    private static void WriteEvent(Utf8JsonWriter writer, ReqBase record, JsonElement? ownParams, IReadOnlyList<Dictionary<string, string>> maps)
    {
        writer.WriteStartObject();
        writer.WriteString(EventNameKey, record.event_name);
        WriteEnvelopeFields(writer, record);
        writer.WriteStartObject(EventParamsKey);
        WriteParams(writer, ownParams, maps);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>The fields between the event's name and its parameters, in wire order.</summary>
    private static void WriteEnvelopeFields(Utf8JsonWriter writer, ReqBase record)
    {
        writer.WriteString(TokenKey, record.token);
        writer.WriteString(DeviceIdKey, record.device_id);
        writer.WriteNumber(CustomUserIdKey, record.custom_user_id);
        writer.WriteString(BundleIdKey, record.bundle_id);
        writer.WriteString(AppVersionKey, record.app_version);
        writer.WriteString(PlatformKey, record.platform);
    }

    private static void WriteParams(Utf8JsonWriter writer, JsonElement? ownParams, IReadOnlyList<Dictionary<string, string>> maps)
    {
        if (ownParams is { } own)
        {
            foreach (var member in own.EnumerateObject())
            {
                if (TryGetLast(maps, 0, member.Name, out var replaced)) writer.WriteString(member.Name, replaced);
                else member.WriteTo(writer);
            }
        }
        var into = new WriterParams(writer);
        WriteMapParams(ref into, ownParams, maps);
    }

    /// <summary>The maps' parameters, after those of the record's own that <paramref name="ownParams"/> holds.</summary>
    private static void WriteMapParams<TInto>(ref TInto into, JsonElement? ownParams, IReadOnlyList<Dictionary<string, string>> maps)
        where TInto : struct, IParamWriter
    {
        for (var i = 0; i < maps.Count; i++)
        {
            foreach (var pair in maps[i])
            {
                // A key already written (by the record or an earlier map) holds its first place.
                if (ownParams is { } written && written.TryGetProperty(pair.Key, out _)) continue;
                if (ContainsExactly(maps, i, pair.Key)) continue;
                into.Write(pair.Key, TryGetLast(maps, i + 1, pair.Key, out var later) ? later : pair.Value);
            }
        }
    }

    /// <summary>
    /// The same bytes as <see cref="WriteEvent"/> for a record without parameters of its own, which
    /// is every custom event, written straight into the buffer. The fields between the name and the
    /// parameters stay the same from one event to the next (a pooled record keeps them, the user
    /// changes rarely), so their JSON is written once by a writer and copied while they stay.
    /// </summary>
    private static void WriteEventWithEnvelope(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer, ReqBase record, IReadOnlyList<Dictionary<string, string>> maps)
    {
        buffer.Write("{\"event_name\":"u8);
        PlainJsonText.Write(buffer, writer, record.event_name);
        buffer.Write(EnvelopeOf(record));
        PlainJsonText.Put(buffer, (byte)'{');
        var into = new PlainParams(buffer, writer);
        WriteMapParams(ref into, null, maps);
        buffer.Write("}}"u8);
        writer.Reset(buffer);
    }

    /// <summary>The record's fields after its name, as ",\"token\":...,\"event_params\":"; written anew when one of them changed.</summary>
    private static ReadOnlySpan<byte> EnvelopeOf(ReqBase record)
    {
        var envelope = (record.token, record.device_id, record.custom_user_id, record.bundle_id, record.app_version, record.platform);
        if (_envelopeBytes.Length > 0 && envelope == _envelopeOf) return _envelopeBytes;

        var fields = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(fields))
        {
            writer.WriteStartObject();
            WriteEnvelopeFields(writer, record);
            writer.WriteEndObject();
        }
        // Inside the braces are the fields as the writer writes them after the name and its comma.
        _envelopeBytes = [(byte)',', .. fields.WrittenSpan[1..^1], .. ",\"event_params\":"u8];
        _envelopeOf = envelope;
        return _envelopeBytes;
    }

    private static JsonElement? OwnParams(ReqBase record) =>
        record.EventParams is { } parameters
            ? JsonSerializer.SerializeToElement(parameters, parameters.GetType(), AnalyticsJsonContext.Default)
            : null;

    /// <summary>Whether one of the first <paramref name="count"/> maps holds exactly this key.</summary>
    private static bool ContainsExactly(IReadOnlyList<Dictionary<string, string>> maps, int count, string key)
    {
        for (var i = 0; i < count; i++)
            if (TryGetExactly(maps[i], key, out _)) return true;
        return false;
    }

    /// <summary>The value of exactly this key in the last map from <paramref name="first"/> on that holds it.</summary>
    private static bool TryGetLast(IReadOnlyList<Dictionary<string, string>> maps, int first, string key, out string value)
    {
        for (var i = maps.Count - 1; i >= first; i--)
            if (TryGetExactly(maps[i], key, out value)) return true;
        value = string.Empty;
        return false;
    }

    // JSON keys are case-sensitive while the parameter maps are not, so a lookup by the map's own
    // comparer could match a key of another spelling; the maps are small, a scan is cheap.
    private static bool TryGetExactly(Dictionary<string, string> map, string key, out string value)
    {
        foreach (var pair in map)
        {
            if (!string.Equals(pair.Key, key, StringComparison.Ordinal)) continue;
            value = pair.Value;
            return true;
        }
        value = string.Empty;
        return false;
    }

    private interface IParamWriter
    {
        void Write(string key, string value);
    }

    /// <summary>Parameters through the writer, inside the object it has open.</summary>
    private readonly struct WriterParams(Utf8JsonWriter writer) : IParamWriter
    {
        public void Write(string key, string value) => writer.WriteString(key, value);
    }

    /// <summary>Parameters straight into the buffer, inside the object whose brace it holds last.</summary>
    private struct PlainParams(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer) : IParamWriter
    {
        private bool _any;

        public void Write(string key, string value)
        {
            if (_any) PlainJsonText.Put(buffer, (byte)',');
            _any = true;
            PlainJsonText.Write(buffer, writer, key);
            PlainJsonText.Put(buffer, (byte)':');
            PlainJsonText.Write(buffer, writer, value);
        }
    }
}
