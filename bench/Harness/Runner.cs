using System.Diagnostics;
using System.Globalization;

namespace Pellory.Bench.Harness;

/// <summary>
/// Measures a case: warm-up runs of both sides, then rounds that run the system and the baseline
/// one after the other (the order alternates, so neither always runs on a freshly collected heap),
/// and prints the median ratio line.
/// </summary>
internal sealed class Runner(int warmups, int rounds, TextWriter output)
{
    private static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(1);

    /// <summary>Cases this machine could not run, printed as skipped.</summary>
    public int Skipped { get; private set; }

    /// <summary>
    /// Runs the case and prints its line and those of its side goals; null when this machine
    /// cannot run it. The result is met when the ratio and every side goal are.
    /// </summary>
    public CaseResult? Run(BenchCase benchCase)
    {
        try
        {
            benchCase.Setup();
        }
        catch (CaseUnavailableException e)
        {
            output.WriteLine($"{benchCase.Name}: skipped ({e.Message})");
            output.Flush();
            Skipped++;
            return null;
        }
        // Warm up for at least a given time too: the runtime recompiles hot code with full
        // optimisation on a background thread, which falls behind on a busy machine.
        var warmupStarted = Stopwatch.GetTimestamp();
        for (var i = 0; i < warmups || Stopwatch.GetElapsedTime(warmupStarted) < MinimumWarmup; i++)
        {
            benchCase.RunSystem();
            benchCase.RunBaseline();
        }
        benchCase.Verify();

        List<double> systemTimes = [], systemBytes = [], baselineTimes = [], baselineBytes = [];
        for (var round = 0; round < rounds; round++)
        {
            if (round % 2 == 0)
            {
                Sample(benchCase, benchCase.RunSystem, systemTimes, systemBytes);
                Sample(benchCase, benchCase.RunBaseline, baselineTimes, baselineBytes);
            }
            else
            {
                Sample(benchCase, benchCase.RunBaseline, baselineTimes, baselineBytes);
                Sample(benchCase, benchCase.RunSystem, systemTimes, systemBytes);
            }
        }

        var system = Measurement.Median(systemTimes, systemBytes);
        var baseline = Measurement.Median(baselineTimes, baselineBytes);
        var ratio = system.NanosecondsPerOperation / baseline.NanosecondsPerOperation;
        var met = ratio <= benchCase.Goal;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{benchCase.Name}: {ratio:0.000}  (system {Time(system)}, baseline {Time(baseline)} per {benchCase.Unit}; " +
            $"allocated {Bytes(system)} and {Bytes(baseline)} per {benchCase.Unit}; goal <= {benchCase.Goal:0.###}{(met ? "" : ", NOT MET")})"));
        output.Flush();
        var unmet = met ? 0 : 1;
        foreach (var side in benchCase.SideGoals(system, baseline))
            if (!Report(benchCase.Name, side)) unmet++;
        return new CaseResult(system, baseline, unmet);
    }

    /// <summary>Prints the line of a goal beside a case's ratio; false when it is not met.</summary>
    public bool Report(string name, SideGoal goal)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}.{goal.What}: {goal.Value:0.000}  ({goal.Detail}; goal <= {goal.Goal:0.###}{(goal.Met ? "" : ", NOT MET")})"));
        output.Flush();
        return goal.Met;
    }

    private static void Sample(BenchCase benchCase, Action run, List<double> times, List<double> bytes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Every thread's allocations: a case may spread its work over several threads.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var started = Stopwatch.GetTimestamp();
        run();
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        times.Add(elapsed.TotalNanoseconds / benchCase.OperationsPerRun);
        bytes.Add((double)allocated / benchCase.OperationsPerRun);
    }

    public static string Time(Measurement m) => m.NanosecondsPerOperation switch
    {
        >= 1e6 => string.Create(CultureInfo.InvariantCulture, $"{m.NanosecondsPerOperation / 1e6:0.00} ms"),
        >= 1e3 => string.Create(CultureInfo.InvariantCulture, $"{m.NanosecondsPerOperation / 1e3:0.00} us"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{m.NanosecondsPerOperation:0.0} ns"),
    };

    public static string Bytes(Measurement m) => m.BytesPerOperation switch
    {
        >= 1 << 20 => string.Create(CultureInfo.InvariantCulture, $"{m.BytesPerOperation / (1 << 20):0.00} MB"),
        >= 1 << 10 => string.Create(CultureInfo.InvariantCulture, $"{m.BytesPerOperation / (1 << 10):0.00} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{m.BytesPerOperation:0} B"),
    };
}
