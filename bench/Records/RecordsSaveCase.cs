using Pellory.Bench.Harness;

namespace Pellory.Bench.Records;

/// <summary>
/// <c>SaveToDict</c> of every record of the file. The baseline builds the same dictionaries by
/// hand, entry by entry with constant keys and tags, at their final size and with the store's own
/// shared boxes for booleans and small integers: what a developer writing each save out would do
/// at best, so the ratio shows only what the generated code adds.
/// </summary>
internal sealed class RecordsSaveCase : BenchCase
{
    private List<GameData.DataRecord> _records = [];
    private Dictionary<string, object?>? _lastSystem, _lastBaseline;

    public override string Name => "records.save";

    public override double Goal => 1.0;

    public override string Unit => "record";

    public override int OperationsPerRun => _records.Count;

    public override void Setup()
    {
        RecordFile.LoadIntoStore();
        _records = RecordFile.Items().Select(i => RecordFile.Build(i.Schema, i.Key)).ToList();
    }

    public override void RunSystem()
    {
        foreach (var record in _records) _lastSystem = record.SaveToDict();
    }

    public override void RunBaseline()
    {
        foreach (var record in _records) _lastBaseline = HandSavedDictionaries.Save(record);
    }

    public override void Verify()
    {
        foreach (var record in _records.Where((_, i) => i % 997 == 0))
        {
            var system = record.SaveToDict()!;
            var hand = HandSavedDictionaries.Save(record);
            if (system.Count != hand.Count || system.Any(e => !hand.TryGetValue(e.Key, out var v) || !SameValue(e.Value, v)))
                throw new InvalidOperationException($"The hand-built dictionary of {record.Key} differs from SaveToDict.");
        }
        GC.KeepAlive(_lastSystem);
        GC.KeepAlive(_lastBaseline);
    }

    private static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (List<int> x, List<int> y) => x.SequenceEqual(y),
        (List<string> x, List<string> y) => x.SequenceEqual(y),
        _ => Equals(a, b),
    };
}
