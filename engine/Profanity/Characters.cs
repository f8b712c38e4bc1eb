using System.Buffers;
using System.Globalization;
using System.Text;

namespace Pellory.Engine.Profanity;

/// <summary>Character classes the filters share.</summary>
internal static class Characters
{
    // Both asked of every UTF-16 unit each time an automaton is built, and of many as text is
    // scanned: worked out once per process.
    private static readonly Lazy<char[]> FoldedChars = new(() =>
    {
        var folded = new char[char.MaxValue + 1];
        for (var c = 0; c <= char.MaxValue; c++) folded[c] = char.ToUpperInvariant((char)c);
        return folded;
    });

    private static readonly bool[] CombiningMarks = MarkTable();

    /// <summary>The case-insensitive form of a character; patterns are stored in it.</summary>
    public static char Fold(char c) => char.ToUpperInvariant(c);

    /// <summary>The case-insensitive form of every UTF-16 unit, by its value.</summary>
    public static ReadOnlySpan<char> FoldTable => FoldedChars.Value;

    public static bool IsCombiningMark(char c) => CombiningMarks[c];

    private static bool[] MarkTable()
    {
        var marks = new bool[char.MaxValue + 1];
        for (var c = 0x300; c <= char.MaxValue; c++)
            marks[c] = CharUnicodeInfo.GetUnicodeCategory((char)c) is UnicodeCategory.NonSpacingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
        return marks;
    }

    public static bool IsCombiningMark(Rune rune) =>
        rune.Value >= 0x300 && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>
    /// Whether the code point is one that text shows as nothing when it is not supported (the
    /// Unicode default-ignorable code points): zero-width spaces and joiners, the soft hyphen,
    /// direction marks and embeddings, variation selectors, the byte-order mark, Hangul fillers,
    /// tags. Matching looks through them.
    /// </summary>
    public static bool IsDefaultIgnorable(int c) => c switch
    {
        < 0xAD => false,
        0xAD or 0x34F or 0x61C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };

    /// <summary>
    /// Whether one of the controls that embed, override or isolate a run of text's direction
    /// (U+202A to U+202E, U+2066 to U+2069). They make a run show in another order than it is
    /// stored in, so the filters' results hold none: what a reader sees is then what was matched.
    /// The direction marks, which act as an invisible letter and override no letter's own
    /// direction, are not among them: right-to-left text uses them to place numbers and punctuation.
    /// </summary>
    public static bool IsDirectionControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>
    /// Whether the code point at <paramref name="index"/> belongs to the character before it: a
    /// combining mark or a default-ignorable code point.
    /// </summary>
    public static bool IsAttached(ReadOnlySpan<char> text, int index)
    {
        var c = text[index];
        if (c < 0xAD) return false;
        if (!char.IsHighSurrogate(c) || index + 1 >= text.Length || !char.IsLowSurrogate(text[index + 1]))
            return IsCombiningMark(c) || IsDefaultIgnorable(c);
        var rune = new Rune(c, text[index + 1]);
        return IsCombiningMark(rune) || IsDefaultIgnorable(rune.Value);
    }

    /// <summary>2 for a surrogate pair at <paramref name="index"/>, otherwise 1.</summary>
    public static int CodePointLength(ReadOnlySpan<char> text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;

    /// <summary>Whether the dot of a domain name: the full stop and the ideographic ones that stand for it.</summary>
    public static bool IsDot(char c) => c is '.' or '\u3002' or '\uFF0E' or '\uFF61';

    /// <summary>
    /// Whether [start, end) neither continues a word on its left nor on its right. A side that is
    /// not a letter or digit (an emoji, punctuation) may touch anything. Combining marks belong to
    /// the character they follow, so a mark on the word's last letter does not make it longer.
    /// </summary>
    public static bool IsWordEdge(ReadOnlySpan<char> text, int start, int end) =>
        !(IsWordAt(text, start) && IsWordBefore(text, start)) && !(IsWordBefore(text, end) && IsWordAt(text, end));

    /// <summary>Whether the character ending just before <paramref name="index"/>, past its marks, is part of a word.</summary>
    private static bool IsWordBefore(ReadOnlySpan<char> text, int index)
    {
        while (index > 0 && IsCombiningMark(text[index - 1])) index--;
        return index > 0 && Rune.DecodeLastFromUtf16(text[..index], out var rune, out _) == OperationStatus.Done && IsWord(rune);
    }

    /// <summary>Whether the character starting at <paramref name="index"/>, past any marks, is part of a word.</summary>
    private static bool IsWordAt(ReadOnlySpan<char> text, int index)
    {
        while (index < text.Length && IsCombiningMark(text[index])) index++;
        return index < text.Length && Rune.DecodeFromUtf16(text[index..], out var rune, out _) == OperationStatus.Done && IsWord(rune);
    }

    private static bool IsWord(Rune rune) =>
        Rune.IsLetterOrDigit(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark;
}
