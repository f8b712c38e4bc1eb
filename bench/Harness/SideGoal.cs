namespace Pellory.Bench.Harness;

/// <summary>
/// A further goal that a case checks on its own measurements, beside its ratio against the
/// baseline: printed as "name.what: value (detail; goal &lt;= G)".
/// </summary>
internal readonly record struct SideGoal(string What, double Value, double Goal, string Detail)
{
    public bool Met => Value <= Goal;
}
