namespace GameData.Tests.Content;

/// <summary>The content record tests share the process-wide game-data store, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentStoreCollection
{
    public const string Name = "Content records over the game-data store";
}
