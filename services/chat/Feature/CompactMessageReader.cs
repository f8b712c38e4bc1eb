using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vantor.Chat.Data;

namespace Vantor.Chat.Feature;

/// <summary>
/// Reads a message object written as the chat service writes every one: compact, the keys plain,
/// text without escapes or control characters, whole numbers. It declines anything else, and the
/// caller then reads the object with the general JSON reader, so an object read here comes out as
/// that reader would read it, and every other object (broken ones too) is judged there.
/// It reads UTF-8 bytes, or the text as the socket delivered it, which spares most messages their
/// conversion to UTF-8 and back. From text it declines the rarer forms whose reading needs the
/// bytes: surrogates (which the conversion would check) and an extra parameter other than "{}".
/// </summary>
internal static class CompactMessageReader
{
    // The most digits that always fit: 18 in a 64-bit number, 9 in a 32-bit one.
    private const int LongDigits = 18;
    private const int IntDigits = 9;

    // Where a plain string stops: its closing quote, or what would make it no plain string.
    private static readonly SearchValues<byte> StringStops = SearchValues.Create(
        [(byte)'"', (byte)'\\', .. Enumerable.Range(0, 0x20).Select(b => (byte)b)]);

    private static readonly SearchValues<char> TextStringStops = SearchValues.Create(
        ['"', '\\', .. Enumerable.Range(0, 0x20).Select(c => (char)c)]);

    public static bool TryRead(ReadOnlySpan<byte> json, [NotNullWhen(true)] out ReceiveMessage? message) =>
        TryRead(json, out message, out _);

    /// <summary><see cref="TryRead(ReadOnlySpan{byte}, out ReceiveMessage?)"/>, also counting the object's "action" members.</summary>
    public static bool TryRead(ReadOnlySpan<byte> json, [NotNullWhen(true)] out ReceiveMessage? message, out int actions) =>
        TryRead<byte>(json, out message, out actions);

    /// <summary>The same read over the text the socket delivered, before any conversion to UTF-8.</summary>
    public static bool TryRead(ReadOnlySpan<char> text, [NotNullWhen(true)] out ReceiveMessage? message, out int actions) =>
        TryRead<char>(text, out message, out actions);

    // The reads below take UTF-8 bytes or UTF-16 text alike: JSON's syntax is ASCII, and each
    // form is compiled on its own, so the tests of the form cost nothing.
    private static bool TryRead<T>(ReadOnlySpan<T> json, [NotNullWhen(true)] out ReceiveMessage? message, out int actions)
        where T : unmanaged, IBinaryInteger<T>
    {
        message = null;
        actions = 0;
        if (json.Length < 2 || !Is(json[0], '{')) return false;
        var read = new ReceiveMessage();
        var at = 1;
        if (!Is(json[at], '}'))
        {
            while (true)
            {
                if (!TryPlainString(json, ref at, out var key) || at >= json.Length || !Is(json[at], ':')) return false;
                at++;
                if (KeyIs(key, "action"u8)) actions++;
                if (!TryMember(json, ref at, key, read) || at >= json.Length) return false;
                if (Is(json[at], '}')) break;
                if (!Is(json[at], ',')) return false;
                at++;
            }
        }
        if (at + 1 != json.Length) return false;
        message = read;
        return true;
    }

    private static bool Is<T>(T unit, char ascii) where T : unmanaged, IBinaryInteger<T> => unit == T.CreateTruncating(ascii);

    /// <summary>Whether the key is the given ASCII name.</summary>
    private static bool KeyIs<T>(ReadOnlySpan<T> key, ReadOnlySpan<byte> name) where T : unmanaged, IBinaryInteger<T>
    {
        if (typeof(T) == typeof(byte)) return MemoryMarshal.Cast<T, byte>(key).SequenceEqual(name);
        if (key.Length != name.Length) return false;
        for (var i = 0; i < key.Length; i++)
        {
            if (key[i] != T.CreateTruncating(name[i])) return false;
        }
        return true;
    }

    /// <summary>Reads the member's value into <paramref name="read"/>; a failed read leaves the message to be thrown away.</summary>
    private static bool TryMember<T>(ReadOnlySpan<T> json, ref int at, ReadOnlySpan<T> key, ReceiveMessage read)
        where T : unmanaged, IBinaryInteger<T>
    {
        switch (key.Length)
        {
            case 9 when KeyIs(key, "timestamp"u8): return TryWhole(json, ref at, LongDigits, out read.timestamp);
            case 3 when KeyIs(key, "uid"u8): return TryWhole(json, ref at, LongDigits, out read.uid);
            case 4 when KeyIs(key, "name"u8): return TryText(json, ref at, out read.name);
            case 7 when KeyIs(key, "message"u8): return TryText(json, ref at, out read.message);
            case 11 when KeyIs(key, "extra_param"u8): return TryCompactValue(json, ref at, out read.extra_param);
            case 6 when KeyIs(key, "action"u8): return TryPlainString(json, ref at, out _);
            case 12 when KeyIs(key, "message_type"u8):
                var ok = TryWhole(json, ref at, IntDigits, out var type);
                read.message_type = (int)type;
                return ok;
            default: return false;
        }
    }

    /// <summary>A string without escapes or control characters; <paramref name="value"/> is what lies between its quotes.</summary>
    private static bool TryPlainString<T>(ReadOnlySpan<T> json, ref int at, out ReadOnlySpan<T> value)
        where T : unmanaged, IBinaryInteger<T>
    {
        value = default;
        if (at >= json.Length || !Is(json[at], '"')) return false;
        var rest = json[(at + 1)..];
        var end = typeof(T) == typeof(byte)
            ? MemoryMarshal.Cast<T, byte>(rest).IndexOfAny(StringStops)
            : MemoryMarshal.Cast<T, char>(rest).IndexOfAny(TextStringStops);
        if (end < 0 || !Is(rest[end], '"')) return false;
        value = rest[..end];
        at += end + 2;
        return true;
    }

    private static bool TryText<T>(ReadOnlySpan<T> json, ref int at, out string text) where T : unmanaged, IBinaryInteger<T>
    {
        text = "";
        if (!TryPlainString(json, ref at, out var value)) return false;
        if (typeof(T) == typeof(char))
        {
            // Surrogates are left to the bytes, whose conversion checks that they pair up.
            var chars = MemoryMarshal.Cast<T, char>(value);
            if (chars.ContainsAnyInRange('\uD800', '\uDFFF') || chars.Contains('\uFFFD')) return false;
            text = new string(chars);
            return true;
        }
        text = Encoding.UTF8.GetString(MemoryMarshal.Cast<T, byte>(value));
        // Decoding puts U+FFFD where the bytes are no UTF-8, which the general reader refuses; a
        // text that holds U+FFFD is rare enough to be left to it either way.
        return !text.Contains('\uFFFD');
    }

    /// <summary>A whole number of at most <paramref name="maxDigits"/> digits, as JSON writes one, followed by ',' or '}'.</summary>
    private static bool TryWhole<T>(ReadOnlySpan<T> json, ref int at, int maxDigits, out long number)
        where T : unmanaged, IBinaryInteger<T>
    {
        number = 0;
        var i = at;
        var negative = i < json.Length && Is(json[i], '-');
        if (negative) i++;
        var first = i;
        while (i < json.Length && int.CreateTruncating(json[i]) - '0' is >= 0 and <= 9)
        {
            number = number * 10 + (int.CreateTruncating(json[i]) - '0');
            i++;
        }
        var digits = i - first;
        if (digits == 0 || digits > maxDigits || (digits > 1 && Is(json[first], '0'))) return false;
        if (i >= json.Length || (!Is(json[i], ',') && !Is(json[i], '}'))) return false;
        if (negative) number = -number;
        at = i;
        return true;
    }

    /// <summary>Any JSON value written compactly, kept as its text; the general reader checks it.</summary>
    private static bool TryCompactValue<T>(ReadOnlySpan<T> json, ref int at, out string text)
        where T : unmanaged, IBinaryInteger<T>
    {
        text = ChatConvert.EmptyJsonObject;
        if (at + 1 < json.Length && Is(json[at], '{') && Is(json[at + 1], '}'))
        {
            at += 2;
            return true;
        }
        return typeof(T) == typeof(byte) && TryCompactValue(MemoryMarshal.Cast<T, byte>(json), ref at, out text);
    }

    private static bool TryCompactValue(ReadOnlySpan<byte> json, ref int at, out string text)
    {
        text = ChatConvert.EmptyJsonObject;
        var rest = json[at..];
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
