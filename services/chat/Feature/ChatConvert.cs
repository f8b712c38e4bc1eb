using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantor.Chat.Data;
using Vantor.Chat.Util;
using Vantor.Log;

namespace Vantor.Chat.Feature;

/// <summary>
/// Builds the frames a connection sends (compact JSON, keys in a fixed order) and reads the frames
/// it receives into records, filling missing keys with their defaults. A value of the wrong kind
/// throws, so the caller can drop the whole frame.
/// </summary>
public static class ChatConvert
{
    public const string EmptyJsonObject = "{}";

    /// <summary>An empty JSON object; read-only, so it can be shared.</summary>
    public static readonly JsonElement JEmptyObject;

    // Text is written as it is (Hangul and emoji stay readable); only what JSON requires is escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonSerializerOptions ExtraOptions = new() { IncludeFields = true };

    private static readonly string HistoryKey = EnumAction.HISTORY.ToLowerEnumString();

    // One buffer and writer per thread: frames are built and read on the main thread, and the
    // converter stays safe should a worker use it too.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    static ChatConvert()
    {
        using var document = JsonDocument.Parse(EmptyJsonObject);
        JEmptyObject = document.RootElement.Clone();
    }

    /// <summary>
    /// The frame's action: <see cref="EnumAction.INVALID"/> without an "action" key or when its text
    /// names no action (logged). Throws when the frame is not an object or the action is not text.
    /// </summary>
    public static EnumAction ParseReceiveType(JsonElement frame)
    {
        RequireObject(frame, "frame");
        if (!frame.TryGetProperty("action", out var action)) return EnumAction.INVALID;
        var text = action.GetString();
        if (EnumHelper.Parse<EnumAction>(text, ignoreCase: true) is { } parsed) return parsed;
        TechDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} action 타입 없음 : {1}", "[Chat]", text));
        return EnumAction.INVALID;
    }

    /// <summary>A "received"-shaped object as a message.</summary>
    public static ReceiveMessage ToReceiveMessage(JsonElement item)
    {
        RequireObject(item, "message");
        return new ReceiveMessage
        {
            timestamp = Long(item, "timestamp", 0),
            uid = Long(item, "uid", 0),
            name = Text(item, "name"),
            message_type = Int(item, "message_type", (int)EnumMessage.INVALID),
            message = Text(item, "message"),
            extra_param = Compact(item, "extra_param"),
        };
    }

    /// <summary>
    /// The messages an "enter" reply carries under "history" → "items", oldest first (the service
    /// sends them newest first); elements that are not objects are skipped.
    /// </summary>
    public static IReadOnlyList<ReceiveMessage> ToEnterMessages(JsonElement frame)
    {
        RequireObject(frame, "frame");
        if (!frame.TryGetProperty(HistoryKey, out var history)) return [];
        RequireObject(history, "\"history\"");
        if (!history.TryGetProperty("items", out var items)) return [];
        var messages = new List<ReceiveMessage>(items.GetArrayLength());
        for (var i = items.GetArrayLength() - 1; i >= 0; i--)
            if (items[i].ValueKind == JsonValueKind.Object) messages.Add(ToReceiveMessage(items[i]));
        return messages;
    }

    /// <summary>A "history" page. Every element of "items" must be an object.</summary>
    public static ReceiveHistory ToReceiveHistory(JsonElement frame)
    {
        RequireObject(frame, "frame");
        var history = new ReceiveHistory
        {
            isLastPage = frame.TryGetProperty("isLastPage", out var last) ? last.GetBoolean() : true,
            lastItemTime = Long(frame, "lastItemTime", -1),
        };
        if (frame.TryGetProperty("items", out var items))
        {
            var messages = new ReceiveMessage[items.GetArrayLength()];
            var i = 0;
            foreach (var item in items.EnumerateArray()) messages[i++] = ToReceiveMessage(item);
            history.items = messages;
        }
        return history;
    }

    public static ReceiveConnected ToReceiveConnected(JsonElement frame)
    {
        RequireObject(frame, "frame");
        return new ReceiveConnected { name = frame.TryGetProperty("name", out var name) ? name.GetString() : null };
    }

    public static ReceiveError ToReceiveError(JsonElement frame)
    {
        RequireObject(frame, "frame");
        return new ReceiveError
        {
            statusCode = Int(frame, "statusCode", 0),
            message = Text(frame, "message"),
            data = Compact(frame, "data"),
        };
    }

    /// <summary>
    /// An action frame: "action", "app_id", "uid", then the keys of <paramref name="param"/> in its
    /// order (text, numbers, booleans and null as themselves, anything else as the serialiser writes it).
    /// </summary>
    public static string MessageToActionParam(EnumAction action, string? appId, long uid, IEnumerable<KeyValuePair<string, object?>>? param = null) =>
        WriteObject(writer =>
        {
            writer.WriteString("action", action.ToLowerEnumString());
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
            writer.WriteString("action", EnumAction.BROADCAST.ToLowerEnumString());
            writer.WriteNumber("message_type", messageType);
            writer.WriteString("app_id", appId);
            writer.WriteString("channel_id", channel);
            writer.WriteNumber("uid", uid);
            writer.WriteString("name", name);
            writer.WriteString("message", message);
            writer.WritePropertyName("extra_param");
            (extraParam ?? JEmptyObject).WriteTo(writer);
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

    private static void RequireObject(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"The {what} is not a JSON object but {element.ValueKind}.");
    }

    private static long Long(JsonElement frame, string key, long missing) =>
        frame.TryGetProperty(key, out var value) ? value.GetInt64() : missing;

    private static int Int(JsonElement frame, string key, int missing) =>
        frame.TryGetProperty(key, out var value) ? value.GetInt32() : missing;

    /// <summary>The text under <paramref name="key"/>; missing or null gives the empty text.</summary>
    private static string Text(JsonElement frame, string key) =>
        frame.TryGetProperty(key, out var value) ? value.GetString() ?? "" : "";

    /// <summary>The value under <paramref name="key"/> as compact JSON text; missing gives "{}".</summary>
    private static string Compact(JsonElement frame, string key)
    {
        if (!frame.TryGetProperty(key, out var value)) return EmptyJsonObject;
        if (value.ValueKind == JsonValueKind.Object && value.GetPropertyCount() == 0) return EmptyJsonObject;
        return Write(value.WriteTo);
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
