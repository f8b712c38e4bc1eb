namespace Pellory.Records.Tests.Events;

/// <summary>The game-data store is process-wide, so the tests that load it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EventRecordsCollection
{
    public const string Name = "Event and shop records over the game-data store";
}
