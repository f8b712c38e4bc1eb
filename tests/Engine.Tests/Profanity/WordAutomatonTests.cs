using Pellory.Engine.Profanity;

namespace Pellory.Engine.Tests.Profanity;

/// <summary>
/// The automaton against the plainest correct matcher, a search per pattern, on random texts
/// over a tiny alphabet so that patterns overlap, nest and share prefixes and suffixes.
/// </summary>
public class WordAutomatonTests
{
    private const string Alphabet = "abAB -";

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void MatchesAgreeWithASearchPerPattern(bool packed, bool wholeWord)
    {
        var random = new Random(20261231);
        var patterns = new Dictionary<string, ulong>();
        while (patterns.Count < 20)
            patterns[RandomText(random, random.Next(1, 5), "ab").ToUpperInvariant()] = 1UL << random.Next(3);
        var automaton = new WordAutomaton(patterns, denseTableLimit: packed ? 0 : long.MaxValue);
        Assert.Equal(!packed, automaton.UsesDenseTable);

        for (var round = 0; round < 300; round++)
        {
            var text = RandomText(random, random.Next(0, 40), Alphabet);
            var mask = (ulong)random.Next(1, 8);
            var scan = ScanText.Create(text);
            automaton.Scan(ref scan, mask, wholeWord);
            var actual = scan.Apply(markOnly: false, "", "");
            scan.Dispose();

            Assert.Equal(SearchPerPattern(text, patterns, mask, wholeWord), actual);
        }
    }

    /// <summary>
    /// The three forms of the table, the dense one, the packed one with full rows over the ASCII
    /// classes and the packed one alone, on patterns that mix Latin and Cyrillic letters, with
    /// combining marks put into the text, which the scan steps over: the marks of a starred letter
    /// go with it, the others stay.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void MarksInTheTextAreSteppedOverInEveryTableForm(int form, bool wholeWord)
    {
        var random = new Random(form * 2 + (wholeWord ? 1 : 0));
        var patterns = new Dictionary<string, ulong>();
        while (patterns.Count < 30)
            patterns[RandomText(random, random.Next(1, 5), "abж").ToUpperInvariant()] = 1UL << random.Next(3);
        var states = new WordAutomaton(patterns).StateCount;
        // Two ASCII letters and the class of marks no pattern holds come before the Cyrillic one.
        var limit = form switch { 0 => long.MaxValue, 1 => states * 4L, _ => 0 };
        var automaton = new WordAutomaton(patterns, limit);
        Assert.Equal(form == 0, automaton.UsesDenseTable);

        for (var round = 0; round < 300; round++)
        {
            var bases = RandomText(random, random.Next(0, 30), "abAB -жЖ");
            var marksAfter = bases.Select(_ => random.Next(4) == 0 ? RandomText(random, random.Next(1, 3), "\u0300\u0316") : "").ToArray();
            var text = string.Concat(bases.Select((c, i) => c + marksAfter[i]));
            var mask = (ulong)random.Next(1, 8);
            var scan = ScanText.Create(text);
            automaton.Scan(ref scan, mask, wholeWord);
            var actual = scan.Apply(markOnly: false, "", "");
            scan.Dispose();

            var starred = SearchPerPattern(bases, patterns, mask, wholeWord);
            var expected = string.Concat(starred.Select((c, i) => c == '*' && bases[i] != '*' ? "*" : c + marksAfter[i]));
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void AListOfThousandsOfWordsPacksToTheSameMatchesAsTheDenseTable()
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzабвгдежзийклмн가나다라마바사";
        var random = new Random(7);
        var patterns = new Dictionary<string, ulong>();
        while (patterns.Count < 4_000)
            patterns[RandomText(random, random.Next(1, 7), alphabet).ToUpperInvariant()] = 1UL << random.Next(4);
        var dense = new WordAutomaton(patterns, long.MaxValue);
        var packed = new WordAutomaton(patterns, denseTableLimit: 0);
        Assert.True(dense.UsesDenseTable);
        Assert.False(packed.UsesDenseTable);

        for (var round = 0; round < 200; round++)
        {
            var text = RandomText(random, random.Next(0, 80), alphabet + " ");
            var mask = (ulong)random.Next(1, 16);
            var wholeWord = round % 2 == 0;
            Assert.Equal(Starred(dense, text, mask, wholeWord), Starred(packed, text, mask, wholeWord));
        }
    }

    private static string Starred(WordAutomaton automaton, string text, ulong mask, bool wholeWord)
    {
        var scan = ScanText.Create(text);
        try
        {
            automaton.Scan(ref scan, mask, wholeWord);
            return scan.Apply(markOnly: true, "<", ">");
        }
        finally
        {
            scan.Dispose();
        }
    }

    private static string SearchPerPattern(string text, Dictionary<string, ulong> patterns, ulong mask, bool wholeWord)
    {
        var result = text.ToCharArray();
        foreach (var (pattern, sources) in patterns)
        {
            if ((sources & mask) == 0) continue;
            for (var at = text.IndexOf(pattern, StringComparison.OrdinalIgnoreCase); at >= 0;
                 at = text.IndexOf(pattern, at + 1, StringComparison.OrdinalIgnoreCase))
            {
                var end = at + pattern.Length;
                // Patterns are letters only, so each side must not touch another letter.
                if (wholeWord && (at > 0 && char.IsLetter(text[at - 1]) || end < text.Length && char.IsLetter(text[end]))) continue;
                result.AsSpan(at, pattern.Length).Fill('*');
            }
        }
        return new string(result);
    }

    private static string RandomText(Random random, int length, string alphabet) =>
        string.Create(length, (random, alphabet), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = state.alphabet[state.random.Next(state.alphabet.Length)];
        });
}
