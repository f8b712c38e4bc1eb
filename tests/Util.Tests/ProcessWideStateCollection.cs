namespace Corvane.Util.Tests;

/// <summary>Tests that need to know which engine is running process-wide run one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Util process-wide state";
}
