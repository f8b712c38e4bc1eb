using System.Buffers;
using System.Globalization;
using System.Text;

namespace Pellory.Engine.Profanity;

/// <summary>Character classes the filters share.</summary>
internal static class Characters
{
    /// <summary>The case-insensitive form of a character; patterns are stored in it.</summary>
    public static char Fold(char c) => char.ToUpperInvariant(c);

    public static bool IsCombiningMark(char c) =>
        c >= 0x300 && CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>
    /// Whether [start, end) neither continues a word on its left nor on its right. A side that is
    /// not a letter or digit (an emoji, punctuation) may touch anything.
    /// </summary>
    public static bool IsWordEdge(ReadOnlySpan<char> text, int start, int end) =>
        !(IsWordAt(text, start) && IsWordBefore(text, start)) && !(IsWordBefore(text, end) && IsWordAt(text, end));

    /// <summary>Whether the character ending just before <paramref name="index"/> is part of a word.</summary>
    private static bool IsWordBefore(ReadOnlySpan<char> text, int index) =>
        index > 0 && Rune.DecodeLastFromUtf16(text[..index], out var rune, out _) == OperationStatus.Done && IsWord(rune);

    /// <summary>Whether the character starting at <paramref name="index"/> is part of a word.</summary>
    private static bool IsWordAt(ReadOnlySpan<char> text, int index) =>
        index < text.Length && Rune.DecodeFromUtf16(text[index..], out var rune, out _) == OperationStatus.Done && IsWord(rune);

    private static bool IsWord(Rune rune) =>
        Rune.IsLetterOrDigit(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark;
}
