using System.Globalization;

namespace Pellory.Bench.Harness;

/// <summary>
/// A case at one or more scales (records in a file, words in a list, messages received). A scaled
/// case prints one line per scale, named "case@scale"; without "--scale" only the smallest scale
/// runs. A growth goal bounds how much the system's time per unit grows between two scales.
/// </summary>
internal sealed class CaseGroup
{
    private readonly Func<int, BenchCase> _create;

    private CaseGroup(string name, int[] scales, Func<int, BenchCase> create, Growth? growth)
    {
        Name = name;
        Scales = scales;
        _create = create;
        GrowthGoal = growth;
    }

    /// <summary>The case's name without a scale: what a filter on the command line matches.</summary>
    public string Name { get; }

    /// <summary>The scales in increasing order; empty for a case that has none.</summary>
    public int[] Scales { get; }

    public Growth? GrowthGoal { get; }

    public static CaseGroup Single(string name, Func<BenchCase> create) => new(name, [], _ => create(), null);

    public static CaseGroup Scaled(string name, int[] scales, Func<int, BenchCase> create, Growth? growth = null) =>
        new(name, scales, create, growth);

    public BenchCase Create(int scale) => _create(scale);

    /// <summary>The name a case at this scale prints: "records.read@200k".</summary>
    public static string ScaledName(string name, int scale) => $"{name}@{ScaleLabel(scale)}";

    public static string ScaleLabel(int scale) => scale switch
    {
        >= 1_000_000 when scale % 1_000_000 == 0 => string.Create(CultureInfo.InvariantCulture, $"{scale / 1_000_000}M"),
        >= 1_000 when scale % 1_000 == 0 => string.Create(CultureInfo.InvariantCulture, $"{scale / 1_000}k"),
        _ => scale.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The system's time per unit at <paramref name="To"/> over that at <paramref name="From"/> is at most <paramref name="Goal"/>.</summary>
    public sealed record Growth(int From, int To, double Goal);
}
