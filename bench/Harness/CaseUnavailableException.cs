namespace Pellory.Bench.Harness;

/// <summary>
/// Thrown by a case's <see cref="BenchCase.Setup"/> when this machine cannot run it (no display for a
/// window); the runner prints the case as skipped with the reason instead of failing the run.
/// </summary>
internal sealed class CaseUnavailableException(string reason) : Exception(reason);
