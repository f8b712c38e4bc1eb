namespace Pellory.Bench.Profanity;

/// <summary>The chat's filtering against one ordinal search per listed word over the message's folded form.</summary>
internal sealed class ProfanityLoopCase() : ProfanityCase(ChatTextGenerator.DefaultWordCount)
{
    private string[] _foldedWords = [];

    public override string Name => "profanity.loop";

    public override double Goal => 0.05;

    public override void Setup()
    {
        base.Setup();
        _foldedWords = [.. Words.Select(word => word.ToUpperInvariant())];
    }

    // A hand-written filter folds the words once, folds each message's case once and then searches
    // ordinally, the fastest search the runtime has; it finds every occurrence, as the system stars
    // them all.
    public override void RunBaseline()
    {
        var hits = 0;
        foreach (var message in Messages)
        {
            var folded = message.ToUpperInvariant();
            var found = 0;
            foreach (var word in _foldedWords)
                for (var at = folded.IndexOf(word, StringComparison.Ordinal); at >= 0; at = folded.IndexOf(word, at + 1, StringComparison.Ordinal))
                    found++;
            if (found > 0) hits++;
        }
        BaselineHits = hits;
    }
}
