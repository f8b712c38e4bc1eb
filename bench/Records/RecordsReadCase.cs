using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using GameData;
using Pellory.Bench.Harness;
using Pellory.Bench.Records.Plain;

namespace Pellory.Bench.Records;

/// <summary>
/// Reading a data file of a given number of records into the store. The baseline deserialises the
/// same bytes into plain classes with System.Text.Json's source-generated code: it knows every
/// schema at compile time and writes each value straight into a typed property, with no
/// dictionaries, no boxes and no position tracking, which is the fastest the standard library
/// reads this file into memory. The system reads a file of 512 KB or more on several threads, as
/// a loader of game data should on a machine with several processors; the standard library's
/// reader has no such mode. Beside the ratio, the case prints the system's time as a multiple
/// of a bare <see cref="Utf8JsonReader"/> pass over the bytes (the floor for any reader of them)
/// and the bytes it allocates per byte of the file.
/// </summary>
internal sealed class RecordsReadCase(int recordCount) : BenchCase
{
    private const int BarePasses = 9;
    private const double BareReaderGoal = 1.6;
    private const double AllocatedPerFileByteGoal = 1.5;

    private byte[] _json = [];
    private int _baselineCount;

    public override string Name => CaseGroup.ScaledName("records.read", recordCount);

    public override double Goal => 0.9;

    public override string Unit => "file";

    public override int OperationsPerRun => 1;

    public override void Setup() => _json = RecordFile.Of(recordCount);

    public override void RunSystem() => RecordFile.LoadIntoStore(_json);

    public override void RunBaseline() =>
        _baselineCount = JsonSerializer.Deserialize(_json, PlainJsonContext.Default.DictionaryStringPlainRecord)!.Count;

    public override void Verify()
    {
        if (GameDataStore.masterData!.Count != recordCount || _baselineCount != recordCount)
            throw new InvalidOperationException($"Read {GameDataStore.masterData.Count} and {_baselineCount} items, expected {recordCount}.");
    }

    public override IEnumerable<SideGoal> SideGoals(Measurement system, Measurement baseline)
    {
        var bare = BarePassNanoseconds();
        yield return new SideGoal("vs-bare-reader", system.NanosecondsPerOperation / bare, BareReaderGoal, string.Create(CultureInfo.InvariantCulture,
            $"system {Runner.Time(system)}, bare Utf8JsonReader pass {Runner.Time(new Measurement(bare, 0))} per file"));
        yield return new SideGoal("alloc-per-byte", system.BytesPerOperation / _json.Length, AllocatedPerFileByteGoal, string.Create(CultureInfo.InvariantCulture,
            $"system allocated {Runner.Bytes(system)} for a file of {Runner.Bytes(new Measurement(0, _json.Length))}"));
    }

    /// <summary>The median time of a pass that reads every token of the file and does nothing else.</summary>
    private double BarePassNanoseconds()
    {
        var times = new List<double>(BarePasses);
        for (var pass = -2; pass < BarePasses; pass++)
        {
            GC.Collect();
            var started = Stopwatch.GetTimestamp();
            GC.KeepAlive(CountTokens(_json));
            var elapsed = Stopwatch.GetElapsedTime(started).TotalNanoseconds;
            if (pass >= 0) times.Add(elapsed);
        }
        return Measurement.Median(times, [0]).NanosecondsPerOperation;
    }

    /// <summary>
    /// The reader with its default options, the fastest it runs, and its loop compiled fully
    /// optimised at once: a floor no reader of these bytes can go below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long CountTokens(byte[] json)
    {
        var tokens = 0L;
        var reader = new Utf8JsonReader(json);
        while (reader.Read()) tokens++;
        return tokens;
    }
}
