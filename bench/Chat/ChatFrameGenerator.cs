/*
 * Builds the array of JSON texts that the chat parsing bench replays through the connection's
 * handler and through its baseline. Frames draws a kind for each slot, has one of the Write
 * methods emit the object into a shared buffer, and decodes that to a string. One seeded Random
 * feeds all the draws in sequence, so adding, removing or reordering a draw changes the frames
 * after it.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pellory.Bench.Chat;

/// <summary>
/// Frames as the chat service sends them, compact JSON with text unescaped, from a fixed seed:
/// mostly received messages (English and Korean, some with an extra object), and a few joins,
/// history pages of five messages and errors.
/// </summary>
internal static class ChatFrameGenerator
{
    public const int FrameCount = 10_000;
    public const int HistoryPageSize = 5;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly string[] English = ["hello", "anyone", "up", "for", "the", "guild", "event", "tonight", "thanks", "gift", "merge", "board", "nice", "see", "you"];
    private static readonly string[] Korean = ["안녕하세요", "길드", "이벤트", "같이", "해요", "고마워요", "선물", "보냈어요", "오늘", "보드", "완료", "ㅋㅋ", "좋아요"];

    public static string[] Frames()
    {
        var random = new Random(5_102);
        var buffer = new ArrayBufferWriter<byte>(512);
        var frames = new string[FrameCount];
        var timestamp = 1_798_675_200_000;
        for (var i = 0; i < frames.Length; i++)
        {
            buffer.ResetWrittenCount();
            // The writer must be disposed before the buffer is decoded: disposal flushes what it
            // still holds, and without it the text would be cut short.
            using (var writer = new Utf8JsonWriter(buffer, Compact))
            {
                var kind = random.Next(100);
                // Of 100 equally likely values, 0-93 give a message, 94-96 a join, 97-98 a history
                // page and 99 an error. Only a message moves the clock on, by 1 to 4,999, so
                // message timestamps strictly rise.
                if (kind < 94) WriteReceived(writer, random, timestamp += random.Next(1, 5_000));
                else if (kind < 97) WriteConnected(writer, random);
                else if (kind < 99) WriteHistory(writer, random, timestamp);
                else WriteError(writer);
            }
            frames[i] = Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        return frames;
    }

    private static void WriteReceived(Utf8JsonWriter writer, Random random, long timestamp)
    {
        writer.WriteStartObject();
        writer.WriteString("action", "received");
        WriteMessageFields(writer, random, timestamp);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes fields only; the caller opens and closes the object, which lets a received frame and
    /// a history item share them.
    /// </summary>
    private static void WriteMessageFields(Utf8JsonWriter writer, Random random, long timestamp)
    {
        writer.WriteNumber("timestamp", timestamp);
        var uid = random.Next(1, 100_000);
        writer.WriteNumber("uid", uid);
        writer.WriteString("name", "name_" + uid);
        // About one message in ten has type 52, an empty text and a filled extra object; the
        // others have a sentence and an empty object.
        var custom = random.Next(10) == 0;
        writer.WriteNumber("message_type", custom ? 52 : 1);
        writer.WriteString("message", custom ? "" : Sentence(random));
        writer.WritePropertyName("extra_param");
        writer.WriteStartObject();
        if (custom)
        {
            writer.WriteString("gift", "꽃");
            writer.WriteNumber("count", random.Next(1, 10));
        }
        writer.WriteEndObject();
    }

    private static void WriteConnected(Utf8JsonWriter writer, Random random)
    {
        writer.WriteStartObject();
        writer.WriteString("action", "connected");
        writer.WriteString("name", "name_" + random.Next(1, 100_000));
        writer.WriteEndObject();
    }

    private static void WriteHistory(Utf8JsonWriter writer, Random random, long before)
    {
        writer.WriteStartObject();
        writer.WriteString("action", "history");
        writer.WriteBoolean("isLastPage", false);
        // Items run from newest to oldest, 1,000 apart: before, then down to before - 4,000. This
        // value, before - 5,000, lies one step past the oldest.
        writer.WriteNumber("lastItemTime", before - HistoryPageSize * 1_000);
        writer.WriteStartArray("items");
        for (var i = 0; i < HistoryPageSize; i++)
        {
            writer.WriteStartObject();
            WriteMessageFields(writer, random, before - i * 1_000);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Takes no random draw, so error frames are identical.
    /// </summary>
    private static void WriteError(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("action", "error");
        writer.WriteNumber("statusCode", 429);
        writer.WriteString("message", "too many messages");
        writer.WritePropertyName("data");
        writer.WriteStartObject();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static string Sentence(Random random)
    {
        // The language is chosen once per sentence, which then has 2 to 11 words, repeats allowed.
        var words = random.Next(2) == 0 ? English : Korean;
        var text = new StringBuilder();
        for (int i = 0, count = random.Next(2, 12); i < count; i++)
        {
            if (i > 0) text.Append(' ');
            text.Append(words[random.Next(words.Length)]);
        }
        return text.ToString();
    }
}
