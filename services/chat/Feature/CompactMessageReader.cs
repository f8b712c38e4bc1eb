using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Vantor.Chat.Data;

namespace Vantor.Chat.Feature;

/// <summary>
/// Reads a message object written as the chat service writes every one: compact, the keys plain,
/// text without escapes or control characters, whole numbers. It declines anything else, and the
/// caller then reads the object with the general JSON reader, so an object read here comes out as
/// that reader would read it, and every other object (broken ones too) is judged there.
/// </summary>
internal static class CompactMessageReader
{
    // The most digits that always fit: 18 in a 64-bit number, 9 in a 32-bit one.
    private const int LongDigits = 18;
    private const int IntDigits = 9;

    // Where a plain string stops: its closing quote, or what would make it no plain string.
    private static readonly SearchValues<byte> StringStops = SearchValues.Create(
        [(byte)'"', (byte)'\\', .. Enumerable.Range(0, 0x20).Select(b => (byte)b)]);

    public static bool TryRead(ReadOnlySpan<byte> json, [NotNullWhen(true)] out ReceiveMessage? message) =>
        TryRead(json, out message, out _);

    /// <summary><see cref="TryRead(ReadOnlySpan{byte}, out ReceiveMessage?)"/>, also counting the object's "action" members.</summary>
    public static bool TryRead(ReadOnlySpan<byte> json, [NotNullWhen(true)] out ReceiveMessage? message, out int actions)
    {
        message = null;
        actions = 0;
        if (json.Length < 2 || json[0] != (byte)'{') return false;
        var read = new ReceiveMessage();
        var at = 1;
        if (json[at] != (byte)'}')
        {
            while (true)
            {
                if (!TryPlainString(json, ref at, out var key) || at >= json.Length || json[at] != (byte)':') return false;
                at++;
                if (key.SequenceEqual("action"u8)) actions++;
                if (!TryMember(json, ref at, key, read) || at >= json.Length) return false;
                if (json[at] == (byte)'}') break;
                if (json[at] != (byte)',') return false;
                at++;
            }
        }
        if (at + 1 != json.Length) return false;
        message = read;
        return true;
    }

    /// <summary>Reads the member's value into <paramref name="read"/>; a failed read leaves the message to be thrown away.</summary>
    private static bool TryMember(ReadOnlySpan<byte> json, ref int at, ReadOnlySpan<byte> key, ReceiveMessage read)
    {
        switch (key.Length)
        {
            case 9 when key.SequenceEqual("timestamp"u8): return TryWhole(json, ref at, LongDigits, out read.timestamp);
            case 3 when key.SequenceEqual("uid"u8): return TryWhole(json, ref at, LongDigits, out read.uid);
            case 4 when key.SequenceEqual("name"u8): return TryText(json, ref at, out read.name);
            case 7 when key.SequenceEqual("message"u8): return TryText(json, ref at, out read.message);
            case 11 when key.SequenceEqual("extra_param"u8): return TryCompactValue(json, ref at, out read.extra_param);
            case 6 when key.SequenceEqual("action"u8): return TryPlainString(json, ref at, out _);
            case 12 when key.SequenceEqual("message_type"u8):
                var ok = TryWhole(json, ref at, IntDigits, out var type);
                read.message_type = (int)type;
                return ok;
            default: return false;
        }
    }

    /// <summary>A string without escapes or control characters; <paramref name="value"/> is what lies between its quotes.</summary>
    private static bool TryPlainString(ReadOnlySpan<byte> json, ref int at, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (at >= json.Length || json[at] != (byte)'"') return false;
        var rest = json[(at + 1)..];
        var end = rest.IndexOfAny(StringStops);
        if (end < 0 || rest[end] != (byte)'"') return false;
        value = rest[..end];
        at += end + 2;
        return true;
    }

    private static bool TryText(ReadOnlySpan<byte> json, ref int at, out string text)
    {
        text = "";
        if (!TryPlainString(json, ref at, out var value)) return false;
        text = Encoding.UTF8.GetString(value);
        // Decoding puts U+FFFD where the bytes are no UTF-8, which the general reader refuses; a
        // text that holds U+FFFD is rare enough to be left to it either way.
        return !text.Contains('\uFFFD');
    }

    /// <summary>A whole number of at most <paramref name="maxDigits"/> digits, as JSON writes one, followed by ',' or '}'.</summary>
    private static bool TryWhole(ReadOnlySpan<byte> json, ref int at, int maxDigits, out long number)
    {
        number = 0;
        var i = at;
        var negative = i < json.Length && json[i] == (byte)'-';
        if (negative) i++;
        var first = i;
        while (i < json.Length && json[i] - (byte)'0' is >= 0 and <= 9)
        {
            number = number * 10 + (json[i] - (byte)'0');
            i++;
        }
        var digits = i - first;
        if (digits == 0 || digits > maxDigits || (digits > 1 && json[first] == (byte)'0')) return false;
        if (i >= json.Length || (json[i] != (byte)',' && json[i] != (byte)'}')) return false;
        if (negative) number = -number;
        at = i;
        return true;
    }

    /// <summary>Any JSON value written compactly, kept as its text; the general reader checks it.</summary>
    private static bool TryCompactValue(ReadOnlySpan<byte> json, ref int at, out string text)
    {
        text = ChatConvert.EmptyJsonObject;
        var rest = json[at..];
        if (rest.StartsWith("{}"u8))
        {
            at += 2;
            return true;
        }
        int length;
        try
        {
            var reader = new Utf8JsonReader(rest);
            reader.Read();
            reader.Skip();
            length = (int)reader.BytesConsumed;
        }
        catch (JsonException)
        {
            return false;
        }
        var raw = rest[..length];
        if (!ChatConvert.IsCompact(raw)) return false;
        text = Encoding.UTF8.GetString(raw);
        at += length;
        return true;
    }
}
