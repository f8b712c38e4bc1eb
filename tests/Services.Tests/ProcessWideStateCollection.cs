namespace Pellory.Services.Tests;

/// <summary>
/// Tests of the services' process-wide state (the account state, the routine host, the first-login
/// flags, the environment) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Services process-wide state";
}
