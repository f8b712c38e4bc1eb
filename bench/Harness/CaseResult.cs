namespace Pellory.Bench.Harness;

/// <summary>What a run of one case measured, for goals that compare the scales of a case.</summary>
internal sealed record CaseResult(Measurement System, Measurement Baseline, bool Met);
