using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantor.Chat.Util;

namespace Vantor.Chat.Feature;

// Writing: the frames a connection sends, as compact JSON with keys in a fixed order.
public static partial class ChatConvert
{
    // Text is written as it is (Hangul and emoji stay readable); only what JSON requires is escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonSerializerOptions ExtraOptions = new() { IncludeFields = true };

    // One buffer and writer per thread: frames are built and read on the main thread, and the
    // writer stays safe should a worker use it too.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>
    /// An action frame: "action", "app_id", "uid", then the keys of <paramref name="param"/> in its
    /// order (text, numbers, booleans and null as themselves, anything else as the serialiser writes it).
    /// </summary>
    public static string MessageToActionParam(EnumAction action, string? appId, long uid, IEnumerable<KeyValuePair<string, object?>>? param = null) =>
        WriteObject(writer =>
        {
            writer.WriteString("action", EnumHelper<EnumAction>.ToLowerEnumString(action));
            writer.WriteString("app_id", appId);
            writer.WriteNumber("uid", uid);
            if (param is null) return;
            foreach (var (name, value) in param)
            {
                writer.WritePropertyName(name);
                WriteValue(writer, value);
            }
        });

    /// <summary>A chat message or custom frame: "action" = "broadcast" and the message's keys in order.</summary>
    public static string MessageToBroadcast(int messageType, string? appId, string? channel, long uid, string? name, string? message, JsonElement? extraParam) =>
        WriteObject(writer =>
        {
            writer.WriteString("action", EnumHelper<EnumAction>.ToLowerEnumString(EnumAction.BROADCAST));
            writer.WriteNumber("message_type", messageType);
            writer.WriteString("app_id", appId);
            writer.WriteString("channel_id", channel);
            writer.WriteNumber("uid", uid);
            writer.WriteString("name", name);
            writer.WriteString("message", message);
            writer.WritePropertyName("extra_param");
            (extraParam ?? ChatConvert.JEmptyObject).WriteTo(writer);
        });

    /// <summary>
    /// An extra object as a JSON object: its public fields and properties by their declared names.
    /// Throws <see cref="ArgumentException"/> when it converts to anything but an object.
    /// </summary>
    public static JsonElement ToExtraParam<T>(T extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var element = JsonSerializer.SerializeToElement(extra, ExtraOptions);
        if (element.ValueKind != JsonValueKind.Object)
            throw new ArgumentException($"The extra parameter must convert to a JSON object, not {element.ValueKind}.", nameof(extra));
        return element;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case long number: writer.WriteNumberValue(number); break;
            case int number: writer.WriteNumberValue(number); break;
            case double number: writer.WriteNumberValue(number); break;
            case JsonElement element: element.WriteTo(writer); break;
            default: JsonSerializer.Serialize(writer, value, value.GetType(), ExtraOptions); break;
        }
    }

    /// <summary>A JSON value as compact text, written as the frames are.</summary>
    internal static string Compact(JsonElement value) => Write(value.WriteTo);

    private static string WriteObject(Action<Utf8JsonWriter> body) => Write(writer =>
    {
        writer.WriteStartObject();
        body(writer);
        writer.WriteEndObject();
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);
        try
        {
            body(writer);
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            // A body that threw leaves the writer mid-object; the next use starts it afresh.
            writer.Reset(buffer);
        }
    }
}
