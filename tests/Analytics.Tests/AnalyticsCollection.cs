namespace Vantor.Analytics.Tests;

/// <summary>Analytics keeps process-wide state (the facade, the buffer, the pools): its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "Analytics process-wide state";
}
