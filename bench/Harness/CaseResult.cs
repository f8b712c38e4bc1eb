namespace Pellory.Bench.Harness;

/// <summary>What a run of one case measured, and how many of its goal lines it missed.</summary>
internal sealed record CaseResult(Measurement System, Measurement Baseline, int Unmet);
