namespace Pellory.Engine.Profanity;

/// <summary>
/// Composition of conjoining jamo into Hangul syllables. The word lists write Korean as
/// syllables, so decomposed Korean, and compatibility jamo ("ㅋ"), which decompose to conjoining
/// ones, are scanned as the syllables they spell.
/// </summary>
internal static class HangulJamo
{
    private const int SyllableBase = 0xAC00;
    private const int SyllableCount = 11_172;
    private const int LeadingBase = 0x1100;
    private const int LeadingCount = 19;
    private const int VowelBase = 0x1161;
    private const int VowelCount = 21;
    private const int TrailingBase = 0x11A7;
    private const int TrailingCount = 28;

    /// <summary>Whether <paramref name="c"/> is a conjoining jamo, which may compose with its neighbour.</summary>
    public static bool IsConjoining(char c) => c is >= '\u1100' and <= '\u11FF';

    /// <summary>Whether two neighbours in <paramref name="chars"/> compose into a syllable.</summary>
    public static bool HasComposable(ReadOnlySpan<char> chars)
    {
        for (var i = 1; i < chars.Length; i++)
            if (Composed(chars[i - 1], chars[i]) >= 0) return true;
        return false;
    }

    /// <summary>
    /// Composes <paramref name="chars"/> in place, each syllable mapped back to the input
    /// characters of all its jamo: <paramref name="sourceStart"/> and <paramref name="sourceEnd"/>
    /// give, for each character, where its input starts and ends, and are moved with it. Returns
    /// the composed length.
    /// </summary>
    public static int Compose(Span<char> chars, Span<int> sourceStart, Span<int> sourceEnd)
    {
        var written = 0;
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (written > 0 && Composed(chars[written - 1], c) is var composed and >= 0)
            {
                chars[written - 1] = (char)composed;
                sourceEnd[written - 1] = sourceEnd[i];
                continue;
            }
            chars[written] = c;
            sourceStart[written] = sourceStart[i];
            sourceEnd[written] = sourceEnd[i];
            written++;
        }
        return written;
    }

    /// <summary>
    /// The syllable that <paramref name="previous"/> and <paramref name="c"/> make (a leading jamo
    /// and a vowel, or a syllable without a final and a trailing jamo), or -1.
    /// </summary>
    private static int Composed(int previous, int c)
    {
        if (previous - LeadingBase is >= 0 and < LeadingCount && c - VowelBase is >= 0 and < VowelCount)
            return SyllableBase + ((previous - LeadingBase) * VowelCount + (c - VowelBase)) * TrailingCount;
        if (previous - SyllableBase is >= 0 and < SyllableCount && (previous - SyllableBase) % TrailingCount == 0
            && c - TrailingBase is > 0 and < TrailingCount)
            return previous + (c - TrailingBase);
        return -1;
    }
}
