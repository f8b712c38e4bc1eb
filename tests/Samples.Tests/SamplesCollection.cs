namespace Pellory.Samples.Tests;

/// <summary>
/// Every test here runs alone: the scenes drive the process-wide authentication and chat state,
/// and the window library keeps one window per process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SamplesCollection
{
    public const string Name = "Samples";
}
