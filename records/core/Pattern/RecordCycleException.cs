namespace GameData;

/// <summary>
/// Building a record reached a record that is already being built on the same path: the data's
/// references form a cycle, and following them would never end.
/// </summary>
public sealed class RecordCycleException : Exception
{
    public RecordCycleException(IReadOnlyList<string> cycle)
        : base("Record references form a cycle: " + string.Join(" -> ", cycle))
    {
        Cycle = cycle;
    }

    /// <summary>The item keys on the cycle, in reference order; the first key is repeated last.</summary>
    public IReadOnlyList<string> Cycle { get; }
}
