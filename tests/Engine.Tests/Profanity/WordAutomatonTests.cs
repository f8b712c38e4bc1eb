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

        for (int round = 0; round < 300; round++)
        {
            var text = RandomText(random, random.Next(0, 40), Alphabet);
            ulong mask = (ulong)random.Next(1, 8);
            var scan = ScanText.Create(text);
            automaton.Scan(ref scan, mask, wholeWord);
            var actual = scan.Apply(markOnly: false, "", "");
            scan.Dispose();

            Assert.Equal(SearchPerPattern(text, patterns, mask, wholeWord), actual);
        }
    }

    private static string SearchPerPattern(string text, Dictionary<string, ulong> patterns, ulong mask, bool wholeWord)
    {
        var result = text.ToCharArray();
        foreach (var (pattern, sources) in patterns)
        {
            if ((sources & mask) == 0) continue;
            for (int at = text.IndexOf(pattern, StringComparison.OrdinalIgnoreCase); at >= 0;
                 at = text.IndexOf(pattern, at + 1, StringComparison.OrdinalIgnoreCase))
            {
                int end = at + pattern.Length;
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
            for (int i = 0; i < span.Length; i++)
                span[i] = state.alphabet[state.random.Next(state.alphabet.Length)];
        });
}
