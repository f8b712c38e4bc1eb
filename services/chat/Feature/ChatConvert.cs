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

    private static readonly byte[] HistoryKey = Encoding.UTF8.GetBytes(EnumHelper<EnumAction>.ToLowerEnumString(EnumAction.HISTORY));

    private static readonly (EnumAction Value, byte[] WireName)[] ActionWireNames =
        [.. EnumHelper<EnumAction>.AllValues.Select(a => (a, Encoding.UTF8.GetBytes(EnumHelper<EnumAction>.ToLowerEnumString(a))))];

    private static ReadOnlySpan<byte> ActionFirst => "{\"action\":\""u8;

    private static ReadOnlySpan<byte> ReceivedFirst => "{\"action\":\"received\","u8;
    private const string ReceivedFirstText = "{\"action\":\"received\",";

    private static readonly SearchValues<byte> JsonWhiteSpace = SearchValues.Create(" \t\r\n"u8);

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
    /// names no action (logged). Throws when the frame is not one JSON object or the action is not
    /// text, before anything is logged, so a broken frame is reported as broken whatever its action.
    /// When the key is repeated the last one counts, as a JSON object keeps the last of its duplicates.
    /// </summary>
    public static EnumAction ParseReceiveType(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        EnumAction? known = null;
        string? unknownText = null;
        var hasAction = false;
        while (NextProperty(ref reader))
        {
            if (!reader.ValueTextEquals("action"u8))
            {
                reader.Skip();
                continue;
            }
            reader.Read();
            hasAction = true;
            known = ReadAction(ref reader, out unknownText);
        }
        EndRoot(ref reader);
        if (!hasAction) return EnumAction.INVALID;
        if (known is { } action) return action;
        TechDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} action 타입 없음 : {1}", "[Chat]", unknownText));
        return EnumAction.INVALID;
    }

    /// <summary>
    /// The action of a frame that begins with it compactly and in lower case, as the service writes
    /// every frame, and names no other "action"; none for any other frame. Nothing here checks the
    /// rest of the frame, so only a caller that goes on to read the whole frame may take this in
    /// place of <see cref="ParseReceiveType"/>.
    /// </summary>
    internal static EnumAction? LeadingAction(ReadOnlySpan<byte> frame)
    {
        if (!frame.StartsWith(ActionFirst)) return null;
        var rest = frame[ActionFirst.Length..];
        var end = rest.IndexOfAny((byte)'"', (byte)'\\');
        if (end < 0 || rest[end] != (byte)'"') return null;
        // A second "action" key, written plainly or with escapes, counts over the first.
        var after = rest[(end + 1)..];
        if (after.IndexOf("\"action\""u8) >= 0 || after.IndexOf("\\u"u8) >= 0) return null;
        foreach (var (value, wireName) in ActionWireNames)
            if (rest[..end].SequenceEqual(wireName)) return value;
        return null;
    }

    /// <summary>
    /// A "received" frame in the service's compact form, read and checked in one pass; none for any
    /// other frame. Its only "action" is the leading one, so it is a message whatever else it holds.
    /// </summary>
    internal static ReceiveMessage? CompactReceived(ReadOnlySpan<byte> frame) =>
        frame.StartsWith(ReceivedFirst) && CompactMessageReader.TryRead(frame, out var message, out var actions) && actions == 1 ? message : null;

    /// <summary><see cref="CompactReceived(ReadOnlySpan{byte})"/> over the text as the socket delivered it; none also where the text's form needs its bytes read.</summary>
    internal static ReceiveMessage? CompactReceived(ReadOnlySpan<char> frame) =>
        frame.StartsWith(ReceivedFirstText, StringComparison.Ordinal) && CompactMessageReader.TryRead(frame, out var message, out var actions) && actions == 1 ? message : null;

    /// <summary>The action the current value names, or null with its text when it names none.</summary>
    private static EnumAction? ReadAction(ref Utf8JsonReader reader, out string? text)
    {
        text = null;
        // The service writes actions in lower case: match those bytes without making a string.
        if (reader.TokenType == JsonTokenType.String)
            foreach (var (value, wireName) in ActionWireNames)
                if (reader.ValueTextEquals(wireName)) return value;
        text = reader.GetString();
        return EnumHelper<EnumAction>.Parse(text, ignoreCase: true);
    }

    /// <summary>A "received" frame as a message.</summary>
    public static ReceiveMessage ToReceiveMessage(ReadOnlySpan<byte> frame) =>
        CompactMessageReader.TryRead(frame, out var message) ? message : ToReceiveMessageWithReader(frame);

    /// <summary><see cref="ToReceiveMessage"/> for any frame, through the general JSON reader.</summary>
    internal static ReceiveMessage ToReceiveMessageWithReader(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        var message = ReadMessage(ref reader, frame);
        EndRoot(ref reader);
        return message;
    }

    /// <summary>
    /// Where the messages of an "enter" reply lie in the frame: the elements of "history" → "items"
    /// that are objects, in the array's order (the service sends them newest first); other elements
    /// are skipped. Checks the whole frame but reads no message, so each can be read with
    /// <see cref="ToReceiveMessage"/> as it is raised.
    /// </summary>
    public static IReadOnlyList<Range> ToEnterItems(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        List<Range> items = [];
        while (NextProperty(ref reader))
        {
            if (!reader.ValueTextEquals(HistoryKey))
            {
                reader.Skip();
                continue;
            }
            reader.Read();
            RequireToken(ref reader, JsonTokenType.StartObject, "\"history\"");
            while (NextProperty(ref reader))
            {
                if (!reader.ValueTextEquals("items"u8))
                {
                    reader.Skip();
                    continue;
                }
                reader.Read();
                RequireToken(ref reader, JsonTokenType.StartArray, "\"items\"");
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    var start = (int)reader.TokenStartIndex;
                    var isObject = reader.TokenType == JsonTokenType.StartObject;
                    reader.Skip();
                    if (isObject) items.Add(start..(int)reader.BytesConsumed);
                }
            }
        }
        EndRoot(ref reader);
        return items;
    }

    /// <summary>A "history" page. Every element of "items" must be an object.</summary>
    public static ReceiveHistory ToReceiveHistory(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        var history = new ReceiveHistory();
        while (NextProperty(ref reader))
        {
            if (reader.ValueTextEquals("isLastPage"u8))
            {
                reader.Read();
                history.isLastPage = reader.GetBoolean();
            }
            else if (reader.ValueTextEquals("lastItemTime"u8))
            {
                reader.Read();
                history.lastItemTime = reader.GetInt64();
            }
            else if (reader.ValueTextEquals("items"u8))
            {
                reader.Read();
                RequireToken(ref reader, JsonTokenType.StartArray, "\"items\"");
                List<ReceiveMessage> items = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    RequireToken(ref reader, JsonTokenType.StartObject, "history item");
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    items.Add(ToReceiveMessage(frame[start..(int)reader.BytesConsumed]));
                }
                history.items = [.. items];
            }
            else
            {
                reader.Skip();
            }
        }
        EndRoot(ref reader);
        return history;
    }

    public static ReceiveConnected ToReceiveConnected(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        var connected = new ReceiveConnected();
        while (NextProperty(ref reader))
        {
            if (!reader.ValueTextEquals("name"u8))
            {
                reader.Skip();
                continue;
            }
            reader.Read();
            connected.name = reader.GetString();
        }
        EndRoot(ref reader);
        return connected;
    }

    public static ReceiveError ToReceiveError(ReadOnlySpan<byte> frame)
    {
        var reader = OpenObject(frame);
        var error = new ReceiveError();
        while (NextProperty(ref reader))
        {
            if (reader.ValueTextEquals("statusCode"u8)) error.statusCode = ReadInt(ref reader);
            else if (reader.ValueTextEquals("message"u8)) error.message = ReadText(ref reader);
            else if (reader.ValueTextEquals("data"u8)) error.data = ReadCompact(ref reader, frame);
            else reader.Skip();
        }
        EndRoot(ref reader);
        return error;
    }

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

    /// <summary>The reader on the frame's opening brace; throws when the frame is not a JSON object.</summary>
    private static Utf8JsonReader OpenObject(ReadOnlySpan<byte> frame)
    {
        var reader = new Utf8JsonReader(frame);
        reader.Read();
        RequireToken(ref reader, JsonTokenType.StartObject, "frame");
        return reader;
    }

    /// <summary>Moves to the object's next property name; false at the object's end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader) =>
        reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    /// <summary>After the frame's closing brace: anything but white space is not one JSON value.</summary>
    private static void EndRoot(ref Utf8JsonReader reader)
    {
        if (reader.Read()) throw new FormatException("The frame holds more than one JSON value.");
    }

    private static void RequireToken(ref Utf8JsonReader reader, JsonTokenType expected, string what)
    {
        if (reader.TokenType != expected)
            throw new FormatException($"The {what} is not {(expected == JsonTokenType.StartArray ? "an array" : "an object")} but {reader.TokenType}.");
    }

    /// <summary>A "received"-shaped object, from its opening brace to its closing one.</summary>
    private static ReceiveMessage ReadMessage(ref Utf8JsonReader reader, ReadOnlySpan<byte> frame)
    {
        var message = new ReceiveMessage();
        while (NextProperty(ref reader))
        {
            switch (MessageKeyOf(ref reader))
            {
                case MessageKey.Timestamp: message.timestamp = ReadLong(ref reader); break;
                case MessageKey.Uid: message.uid = ReadLong(ref reader); break;
                case MessageKey.Name: message.name = ReadText(ref reader); break;
                case MessageKey.MessageType: message.message_type = ReadInt(ref reader); break;
                case MessageKey.Message: message.message = ReadText(ref reader); break;
                case MessageKey.ExtraParam: message.extra_param = ReadCompact(ref reader, frame); break;
                default: reader.Skip(); break;
            }
        }
        return message;
    }

    private enum MessageKey
    {
        Other,
        Timestamp,
        Uid,
        Name,
        MessageType,
        Message,
        ExtraParam,
    }

    /// <summary>
    /// Which message key the reader's property name is. The keys differ in length, so an unescaped
    /// name (as the service writes them) is told by its length and one comparison.
    /// </summary>
    private static MessageKey MessageKeyOf(ref Utf8JsonReader reader)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            if (reader.ValueTextEquals("timestamp"u8)) return MessageKey.Timestamp;
            if (reader.ValueTextEquals("uid"u8)) return MessageKey.Uid;
            if (reader.ValueTextEquals("name"u8)) return MessageKey.Name;
            if (reader.ValueTextEquals("message_type"u8)) return MessageKey.MessageType;
            if (reader.ValueTextEquals("message"u8)) return MessageKey.Message;
            return reader.ValueTextEquals("extra_param"u8) ? MessageKey.ExtraParam : MessageKey.Other;
        }
        var name = reader.ValueSpan;
        return name.Length switch
        {
            9 when name.SequenceEqual("timestamp"u8) => MessageKey.Timestamp,
            3 when name.SequenceEqual("uid"u8) => MessageKey.Uid,
            4 when name.SequenceEqual("name"u8) => MessageKey.Name,
            12 when name.SequenceEqual("message_type"u8) => MessageKey.MessageType,
            7 when name.SequenceEqual("message"u8) => MessageKey.Message,
            11 when name.SequenceEqual("extra_param"u8) => MessageKey.ExtraParam,
            _ => MessageKey.Other,
        };
    }

    private static long ReadLong(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.GetInt64();
    }

    private static int ReadInt(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.GetInt32();
    }

    /// <summary>The property's text; JSON null gives the empty text.</summary>
    private static string ReadText(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.GetString() ?? "";
    }

    /// <summary>The property's value as compact JSON text.</summary>
    private static string ReadCompact(ref Utf8JsonReader reader, ReadOnlySpan<byte> frame)
    {
        reader.Read();
        var start = (int)reader.TokenStartIndex;
        reader.Skip();
        var raw = frame[start..(int)reader.BytesConsumed];
        if (raw.SequenceEqual("{}"u8)) return EmptyJsonObject;
        // The service sends compact JSON, which is copied as it is; only other text is written anew.
        if (IsCompact(raw)) return Encoding.UTF8.GetString(raw);
        using var value = JsonDocument.Parse(raw.ToArray());
        return Write(value.RootElement.WriteTo);
    }

    /// <summary>Whether the JSON text has no white space outside its strings.</summary>
    internal static bool IsCompact(ReadOnlySpan<byte> json)
    {
        if (!json.ContainsAny(JsonWhiteSpace)) return true;
        var inString = false;
        for (var i = 0; i < json.Length; i++)
        {
            var b = json[i];
            if (inString)
            {
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"') inString = false;
            }
            else if (b == (byte)'"') inString = true;
            else if (JsonWhiteSpace.Contains(b)) return false;
        }
        return true;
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
