using System.Buffers;

namespace Pellory.Bench.Profanity;

/// <summary>The chat's filtering against only finding where listed words occur, with a vectorised multi-string search.</summary>
internal sealed class ProfanitySearchValuesCase : ProfanityCase
{
    private SearchValues<string>? _words;

    public override string Name => "profanity.searchvalues";

    public override double Goal => 2;

    public override void Setup()
    {
        base.Setup();
        _words = SearchValues.Create(Words, StringComparison.OrdinalIgnoreCase);
    }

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
