using System.Globalization;

namespace Pellory.Engine.Ui;

/// <summary>
/// The colour tags of rich text: <c>&lt;color=red&gt;failed&lt;/color&gt;</c> or
/// <c>&lt;color=#FF8000&gt;</c> (also with alpha, <c>#FF800080</c>) colour what they enclose, and
/// tags nest. A tag that is not one of these, or a colour that is not known, stays text. A doubled
/// <c>&lt;&lt;</c> is one <c>&lt;</c> that starts no tag: <see cref="Escape"/> turns text from outside
/// (a player's message, a server's reply) into markup that shows it letter for letter.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";
    // The longest colour a tag can name, quoted "#RRGGBBAA" with spaces: the end of a tag is looked for no further,
    // so a line of many unfinished tags is read once, not once per tag.
    private const int LongestColor = 16;

    private static readonly Dictionary<string, UiColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255),
        ["cyan"] = new(0, 255, 255),
        ["black"] = new(0, 0, 0),
        ["blue"] = new(0, 0, 255),
        ["brown"] = new(165, 42, 42),
        ["darkblue"] = new(0, 0, 160),
        ["fuchsia"] = new(255, 0, 255),
        ["magenta"] = new(255, 0, 255),
        ["green"] = new(0, 128, 0),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["lightblue"] = new(173, 216, 230),
        ["lime"] = new(0, 255, 0),
        ["maroon"] = new(128, 0, 0),
        ["navy"] = new(0, 0, 128),
        ["olive"] = new(128, 128, 0),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["red"] = new(255, 0, 0),
        ["silver"] = new(192, 192, 192),
        ["teal"] = new(0, 128, 128),
        ["white"] = new(255, 255, 255),
        ["yellow"] = new(255, 255, 0),
    };

    /// <summary>The markup that shows <paramref name="text"/> as it is: every <c>&lt;</c> doubled, so none starts a tag.</summary>
    public static string Escape(string text) => text.Contains('<') ? text.Replace("<", "<<", StringComparison.Ordinal) : text;

    /// <summary>One stretch of a line in one colour: its offset and length in the line.</summary>
    public readonly record struct Run(int Start, int Length, UiColor Color);

    /// <summary>
    /// Splits one line into its coloured runs, without the tags, into <paramref name="runs"/>
    /// (cleared first). Text outside any tag has <paramref name="baseColor"/>.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> line, UiColor baseColor, List<Run> runs, List<UiColor> stack)
    {
        runs.Clear();
        stack.Clear();
        var color = baseColor;
        var runStart = 0;
        var i = 0;
        while (i < line.Length)
        {
            var rest = line[i..];
            if (rest.StartsWith("<<", StringComparison.Ordinal))
            {
                // The first '<' is shown, the second dropped.
                runs.Add(new Run(runStart, i + 1 - runStart, color));
                i += 2;
                runStart = i;
                continue;
            }
            var tagLength = 0;
            var next = color;
            if (rest.StartsWith(Close, StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
            {
                tagLength = Close.Length;
                next = stack[^1];
                stack.RemoveAt(stack.Count - 1);
            }
            else if (rest.StartsWith(Open, StringComparison.OrdinalIgnoreCase)
                && rest[..Math.Min(rest.Length, Open.Length + LongestColor + 1)].IndexOf('>') is var end and > 0
                && TryColor(rest[Open.Length..end], out var opened))
            {
                tagLength = end + 1;
                stack.Add(color);
                next = opened;
            }
            if (tagLength == 0)
            {
                i++;
                continue;
            }
            if (i > runStart) runs.Add(new Run(runStart, i - runStart, color));
            color = next;
            i += tagLength;
            runStart = i;
        }
        if (line.Length > runStart) runs.Add(new Run(runStart, line.Length - runStart, color));
    }

    /// <summary>A colour by name or as #RRGGBB or #RRGGBBAA; quotes around it are allowed.</summary>
    public static bool TryColor(ReadOnlySpan<char> text, out UiColor color)
    {
        text = text.Trim().Trim('"');
        color = default;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
                return false;
            if (hex.Length == 6) value = (value << 8) | 0xFF;
            color = new UiColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            return true;
        }
        return Named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out color);
    }
}
