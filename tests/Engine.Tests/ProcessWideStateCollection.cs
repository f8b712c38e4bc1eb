namespace Pellory.Engine.Tests;

/// <summary>Tests that change process-wide static state run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
