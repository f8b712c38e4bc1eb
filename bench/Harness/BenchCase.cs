namespace Pellory.Bench.Harness;

/// <summary>
/// One benchmark: the system's way of doing a job and a baseline doing the same job, measured
/// side by side. A run does the whole job once; <see cref="OperationsPerRun"/> divides it into the
/// unit that the printed figures are per.
/// </summary>
internal abstract class BenchCase : IDisposable
{
    public abstract string Name { get; }

    /// <summary>The highest system/baseline ratio that meets the goal.</summary>
    public abstract double Goal { get; }

    /// <summary>What one operation is, for the printed figures ("file", "record", "message").</summary>
    public abstract string Unit { get; }

    public abstract int OperationsPerRun { get; }

    /// <summary>Builds the inputs; called once before any run.</summary>
    public virtual void Setup()
    {
    }

    public abstract void RunSystem();

    public abstract void RunBaseline();

    /// <summary>Throws when the system's and the baseline's last runs disagree on the result.</summary>
    public virtual void Verify()
    {
    }

    /// <summary>Goals beside the ratio that this case checks on its own last measurements.</summary>
    public virtual IEnumerable<SideGoal> SideGoals(Measurement system, Measurement baseline) => [];

    public virtual void Dispose()
    {
    }
}
