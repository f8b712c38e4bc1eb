namespace Vantor.Network.Feature;

/// <summary>
/// Reads a text as a server may have escaped what it echoes: a JSON escape (\" \\ \/ \b \f \n \r \t
/// or \uXXXX) and a URL percent-encoding (%XX, or the UTF-8 bytes of a character past ASCII each
/// as %XX) stand for the character they encode; everything else, an incomplete escape included,
/// stands for itself. Each read looks at most at the next twelve characters.
/// </summary>
internal static class EscapedText
{
    /// <summary>
    /// Reads what <paramref name="text"/> starts with: returns how many of its characters it took (at
    /// least one), and the UTF-16 units they stand for in <paramref name="first"/> and, for a character
    /// past the basic plane percent-encoded whole, <paramref name="second"/> (the low surrogate; '\0' otherwise).
    /// </summary>
    public static int Read(ReadOnlySpan<char> text, out char first, out char second)
    {
        second = '\0';
        first = text[0];
        return first switch
        {
            '\\' when text.Length > 1 => ReadJsonEscape(text, ref first),
            '%' => ReadPercentEncoding(text, ref first, ref second),
            _ => 1,
        };
    }

    /// <summary>Whether <paramref name="text"/> starts with <paramref name="unit"/>, as it is or escaped.</summary>
    public static bool ReadsAs(ReadOnlySpan<char> text, char unit)
    {
        if (text[0] == unit) return true;
        // A character of ASCII is one byte, so a percent-encoding of it is three characters.
        if (text[0] == '%' && unit < 0x80) return PercentByte(text, 0) == unit;
        Read(text, out var first, out _);
        return first == unit;
    }

    private static int ReadJsonEscape(ReadOnlySpan<char> text, ref char unit)
    {
        switch (text[1])
        {
            case '"' or '\\' or '/':
                unit = text[1];
                return 2;
            case 'b': unit = '\b'; return 2;
            case 'f': unit = '\f'; return 2;
            case 'n': unit = '\n'; return 2;
            case 'r': unit = '\r'; return 2;
            case 't': unit = '\t'; return 2;
            case 'u' when text.Length >= 6 && (Hex(text[2]) << 12 | Hex(text[3]) << 8 | Hex(text[4]) << 4 | Hex(text[5])) is var code and >= 0:
                unit = (char)code;
                return 6;
            default:
                return 1;
        }
    }

    private static int ReadPercentEncoding(ReadOnlySpan<char> text, ref char first, ref char second)
    {
        var lead = PercentByte(text, 0);
        if (lead < 0x80)
        {
            if (lead < 0) return 1;
            first = (char)lead;
            return 3;
        }
        // A UTF-8 sequence: its lead byte says how many bytes follow, each percent-encoded too, and
        // gives the first bits of the character; each byte that follows gives six more.
        var (length, code, least) = lead switch
        {
            >= 0xC2 and <= 0xDF => (2, lead & 0x1F, 0x80),
            >= 0xE0 and <= 0xEF => (3, lead & 0x0F, 0x800),
            >= 0xF0 and <= 0xF4 => (4, lead & 0x07, 0x10000),
            _ => (0, 0, 0),
        };
        if (length == 0) return 1;
        for (var i = 1; i < length; i++)
        {
            var next = PercentByte(text, 3 * i);
            if (next is < 0x80 or > 0xBF) return 1;
            code = code << 6 | (next & 0x3F);
        }
        // Too long a form, a surrogate or past the last character: not UTF-8.
        if (code < least || code is >= 0xD800 and <= 0xDFFF || code > 0x10FFFF) return 1;
        if (code < 0x10000)
        {
            first = (char)code;
        }
        else
        {
            first = (char)(0xD800 + ((code - 0x10000) >> 10));
            second = (char)(0xDC00 + ((code - 0x10000) & 0x3FF));
        }
        return 3 * length;
    }

    /// <summary>The byte that "%XX" at <paramref name="at"/> encodes, or -1 when the text does not hold one there.</summary>
    private static int PercentByte(ReadOnlySpan<char> text, int at) =>
        at + 2 < text.Length && text[at] == '%' ? Hex(text[at + 1]) << 4 | Hex(text[at + 2]) : -1;

    /// <summary>The value of a hexadecimal digit, or -1 for any other character: all bits set, so a value shifted and or-ed with it stays negative.</summary>
    private static int Hex(char c)
    {
        if ((uint)(c - '0') <= 9) return c - '0';
        var letter = (c | 0x20) - 'a';
        return (uint)letter <= 5 ? letter + 10 : -1;
    }
}
