namespace Pellory.Bench.Profanity;

/// <summary>The chat's filtering against one case-insensitive search per listed word.</summary>
internal sealed class ProfanityLoopCase : ProfanityCase
{
    public override string Name => "profanity.loop";

    public override double Goal => 0.05;

    public override void RunBaseline()
    {
        var hits = 0;
        foreach (var message in Messages)
        {
            var found = false;
            foreach (var word in Words)
                found |= message.Contains(word, StringComparison.OrdinalIgnoreCase);
            if (found) hits++;
        }
        BaselineHits = hits;
    }
}
