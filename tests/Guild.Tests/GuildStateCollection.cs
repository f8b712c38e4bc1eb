namespace Pellory.Guild.Tests;

/// <summary>Tests of the guild client's and the account state's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GuildStateCollection
{
    public const string Name = "Guild process-wide state";
}
