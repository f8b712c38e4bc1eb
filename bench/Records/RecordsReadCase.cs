using System.Text.Json;
using GameData;
using Pellory.Bench.Harness;
using Pellory.Bench.Records.Plain;

namespace Pellory.Bench.Records;

/// <summary>Reading the data file into the store, against deserialising it into plain classes with generated JSON code.</summary>
internal sealed class RecordsReadCase : BenchCase
{
    private int _baselineCount;

    public override string Name => "records.read";

    public override double Goal => 1.0;

    public override string Unit => "file";

    public override int OperationsPerRun => 1;

    public override void RunSystem() => RecordFile.LoadIntoStore();

    public override void RunBaseline() =>
        _baselineCount = JsonSerializer.Deserialize(RecordFile.Json, PlainJsonContext.Default.DictionaryStringPlainRecord)!.Count;

    public override void Verify()
    {
        var expected = DataFileGenerator.ItemCount + 5 * DataFileGenerator.OthersPerSchema;
        if (GameDataStore.masterData!.Count != expected || _baselineCount != expected)
            throw new InvalidOperationException($"Read {GameDataStore.masterData.Count} and {_baselineCount} items, expected {expected}.");
    }
}
