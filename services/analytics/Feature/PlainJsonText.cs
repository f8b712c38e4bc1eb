using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Writes JSON strings straight into a buffer, byte for byte as <see cref="Utf8JsonWriter"/> with
/// its default encoder writes them. Text made only of characters that the writer never escapes is
/// copied as it is (most keys and values of analytics events are such text); any other text is
/// handed to the writer itself, so escaping and the check for broken UTF-16 stay the writer's.
/// </summary>
internal static class PlainJsonText
{
    // The printable ASCII characters that the writer writes as they are, found by asking it.
    private static readonly SearchValues<char> Unescaped = SearchValues.Create(FindUnescaped());

    /// <summary>The text as a JSON string (none as null), after what the buffer holds.</summary>
    public static void Write(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer, string? text)
    {
        if (text is null)
        {
            buffer.Write("null"u8);
            return;
        }
        if (text.AsSpan().ContainsAnyExcept(Unescaped))
        {
            writer.Reset(buffer);
            writer.WriteStringValue(text);
            writer.Flush();
            return;
        }
        var span = buffer.GetSpan(text.Length + 2);
        span[0] = (byte)'"';
        Ascii.FromUtf16(text, span.Slice(1, text.Length), out _);
        span[text.Length + 1] = (byte)'"';
        buffer.Advance(text.Length + 2);
    }

    /// <summary>One byte of JSON punctuation after what the buffer holds.</summary>
    public static void Put(ArrayBufferWriter<byte> buffer, byte punctuation)
    {
        buffer.GetSpan(1)[0] = punctuation;
        buffer.Advance(1);
    }

    private static string FindUnescaped()
    {
        var unescaped = new StringBuilder();
        for (var c = ' '; c <= '~'; c++)
        {
            var text = c.ToString();
            if (JsonEncodedText.Encode(text).Value == text) unescaped.Append(c);
        }
        return unescaped.ToString();
    }
}
