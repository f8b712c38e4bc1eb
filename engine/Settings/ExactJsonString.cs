using System.Text;
using System.Text.Json;

namespace Pellory.Engine.Settings;

/// <summary>
/// JSON strings that hold any .NET string exactly, a surrogate without its other half included: such
/// a unit is written as its \uXXXX escape, which JSON allows, and read back as that same unit. The
/// serializer's own writer puts U+FFFD in its place and its reader refuses the escape, so a string
/// given to the settings would come back changed after a restart.
/// </summary>
internal static class ExactJsonString
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Appends <paramref name="text"/> as a JSON string, in quotes.</summary>
    public static void Append(StringBuilder json, string text)
    {
        json.Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case '\n': json.Append("\\n"); break;
                case '\r': json.Append("\\r"); break;
                case '\t': json.Append("\\t"); break;
                case < ' ': AppendEscape(json, c); break;
                case >= '\uD800' and <= '\uDBFF' when i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]):
                    json.Append(c).Append(text[++i]);
                    break;
                case >= '\uD800' and <= '\uDFFF': AppendEscape(json, c); break;
                default: json.Append(c); break;
            }
        }
        json.Append('"');
    }

    /// <summary>
    /// The string or property name the reader is on. Throws <see cref="InvalidOperationException"/> or
    /// <see cref="ArgumentException"/> for one whose bytes are not UTF-8.
    /// </summary>
    public static string Read(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped) return reader.GetString()!;
        // The reader has checked the escapes' form already: each is a backslash and one of "\/bfnrtu,
        // four hexadecimal digits after the u.
        var raw = reader.ValueSpan;
        var text = new StringBuilder(raw.Length);
        while (raw.Length > 0)
        {
            var escape = raw.IndexOf((byte)'\\');
            var literal = escape < 0 ? raw : raw[..escape];
            text.Append(StrictUtf8.GetString(literal));
            if (escape < 0) break;
            var letter = raw[escape + 1];
            text.Append(letter switch
            {
                (byte)'b' => '\b',
                (byte)'f' => '\f',
                (byte)'n' => '\n',
                (byte)'r' => '\r',
                (byte)'t' => '\t',
                (byte)'u' => (char)Convert.ToUInt16(Encoding.ASCII.GetString(raw.Slice(escape + 2, 4)), 16),
                _ => (char)letter,
            });
            raw = raw[(escape + (letter == (byte)'u' ? 6 : 2))..];
        }
        return text.ToString();
    }

    private static void AppendEscape(StringBuilder json, char c) => json.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
}
