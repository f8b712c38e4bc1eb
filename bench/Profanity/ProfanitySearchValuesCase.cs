using System.Buffers;
using Pellory.Bench.Harness;

namespace Pellory.Bench.Profanity;

/// <summary>The chat's filtering against only finding where listed words occur, with a vectorised multi-string search.</summary>
internal sealed class ProfanitySearchValuesCase(int wordCount) : ProfanityCase(wordCount)
{
    private SearchValues<string>? _words;

    public override string Name => CaseGroup.ScaledName("profanity.searchvalues", WordCount);

    public override double Goal => 1.2;

    public override void Setup()
    {
        base.Setup();
        _words = SearchValues.Create(Words, StringComparison.OrdinalIgnoreCase);
    }

    // The runtime's multi-string search (vectorised for few words, an automaton for many) finds
    // every occurrence ignoring case in one pass over the message; it neither masks nor checks
    // links, so it is less work than the system does, never more.
    public override void RunBaseline()
    {
        var words = _words!;
        var hits = 0;
        foreach (var message in Messages)
        {
            var matches = 0;
            var rest = message.AsSpan();
            for (var at = rest.IndexOfAny(words); at >= 0; at = rest.IndexOfAny(words))
            {
                matches++;
                rest = rest[(at + 1)..];
            }
            if (matches > 0) hits++;
        }
        BaselineHits = hits;
    }
}
