using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantor.Chat.Data;
using Vantor.Chat.Util;
using Vantor.Log;
using Vantor.Network.Feature;

namespace Vantor.Chat.Feature;

// Reading: the frames a connection receives become records, missing keys filled with their
// defaults. A value of the wrong kind throws, so the caller can drop the whole frame.
public static partial class ChatConvert
{
    private static readonly byte[] HistoryKey = Encoding.UTF8.GetBytes(EnumHelper<EnumAction>.ToLowerEnumString(EnumAction.HISTORY));

    private static readonly (EnumAction Value, byte[] WireName)[] ActionWireNames =
        [.. EnumHelper<EnumAction>.AllValues.Select(a => (a, Encoding.UTF8.GetBytes(EnumHelper<EnumAction>.ToLowerEnumString(a))))];

    private static ReadOnlySpan<byte> ReceivedFirst => "{\"action\":\"received\","u8;
    private const string ReceivedFirstText = "{\"action\":\"received\",";

    private static readonly SearchValues<byte> JsonWhiteSpace = SearchValues.Create(" \t\r\n"u8);

    /// <summary>
    /// Reads a received text for its action and, when <paramref name="readMessage"/>, a message
    /// frame for its message too. A message as the service writes it is read straight from the
    /// text. Any other frame is read from its UTF-8 bytes, whole, for its action, so a broken frame
    /// throws whatever its action; the result keeps the bytes for the record of that action.
    /// </summary>
    internal static ReceivedFrame Read(string text, bool readMessage)
    {
        if (readMessage && CompactReceived(text.AsSpan()) is { } fromText) return new ReceivedFrame(EnumAction.RECEIVED, fromText);
        var utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var frame = utf8.AsSpan(0, Encoding.UTF8.GetBytes(text, utf8));
            // Surrogates and extra parameters other than {} are read from the bytes, still in one pass.
            if (readMessage && CompactReceived(frame) is { } fromBytes)
            {
                ArrayPool<byte>.Shared.Return(utf8);
                return new ReceivedFrame(EnumAction.RECEIVED, fromBytes);
            }
            var action = ParseReceiveType(frame);
            var message = readMessage && action == EnumAction.RECEIVED ? ToReceiveMessageWithReader(frame) : null;
            return new ReceivedFrame(action, message, utf8, frame.Length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(utf8);
            throw;
        }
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
        // The action's text is the peer's: masked and cut like every received text in the log.
        TechDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} action 타입 없음 : {1}", "[Chat]", LogExcerpt.Of(unknownText)));
        return EnumAction.INVALID;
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
        if (raw.SequenceEqual("{}"u8)) return ChatConvert.EmptyJsonObject;
        // The service sends compact JSON, which is copied as it is; only other text is written anew.
        if (IsCompact(raw)) return Encoding.UTF8.GetString(raw);
        using var value = JsonDocument.Parse(raw.ToArray());
        return ChatConvert.Compact(value.RootElement);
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
}
