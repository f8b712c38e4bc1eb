namespace Pellory.Engine.Profanity;

/// <summary>
/// The classes an automaton reduces characters to: every character that folds to the same pattern
/// character shares a class, which makes the scan case-insensitive without copying the text;
/// characters in no pattern share class 0, and combining marks in no pattern class 1. Pattern
/// characters are numbered in character order from 2, so that patterns sorted ordinally are
/// sorted by class too, and the classes of ASCII characters come first.
/// </summary>
internal sealed class CharacterClasses
{
    /// <summary>The class of the characters in no pattern: always leads back to the root.</summary>
    public const ushort None = 0;

    /// <summary>The class of the combining marks that no pattern holds: always stepped over.</summary>
    public const ushort SkippedMark = 1;

    public CharacterClasses(IEnumerable<string> patterns)
    {
        var ofPatternChar = new ushort[char.MaxValue + 1];
        foreach (var pattern in patterns)
            foreach (var c in pattern)
                ofPatternChar[c] = 1;
        var count = SkippedMark + 1;
        AsciiCount = count;
        for (var c = 0; c <= char.MaxValue; c++)
        {
            if (ofPatternChar[c] == 0) continue;
            ofPatternChar[c] = checked((ushort)count++);
            if (c < 0x80) AsciiCount = count;
        }
        Count = count;
        OfPatternChar = ofPatternChar;

        IsMark = new bool[count];
        IsMark[SkippedMark] = true;
        var fold = Characters.FoldTable;
        for (var c = 0; c <= char.MaxValue; c++)
        {
            var isMark = Characters.IsCombiningMark((char)c);
            if (ofPatternChar[c] != 0 && isMark) IsMark[ofPatternChar[c]] = true;
            if (ofPatternChar[fold[c]] is var id and not 0)
                Of[c] = id;
            else if (isMark)
                Of[c] = SkippedMark;
        }
    }

    /// <summary>How many classes there are.</summary>
    public int Count { get; }

    /// <summary>How many classes come before the first of a character past ASCII: 0, 1 and those of ASCII pattern characters.</summary>
    public int AsciiCount { get; }

    /// <summary>The class of every UTF-16 unit in a scanned text, by its value.</summary>
    public ushort[] Of { get; } = new ushort[char.MaxValue + 1];

    /// <summary>The class of every character as it is written in a pattern (already folded), by its value.</summary>
    public ushort[] OfPatternChar { get; }

    /// <summary>Whether a class is one of combining marks, which a scan steps over where they do not continue a pattern.</summary>
    public bool[] IsMark { get; }
}
