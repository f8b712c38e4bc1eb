using GameData;
using Pellory.Bench.Harness;

namespace Pellory.Bench.Records;

/// <summary>
/// Building a record for every item of the file (each item builds the rest of its merge chain and
/// what it refers to), per field loaded. The baseline is the least a loader over the same master
/// dictionaries can do: one lookup and an unboxing cast per field, lists copied into typed lists,
/// references followed through a schema table made once, and none of the records' bookkeeping
/// (registration, saved values, cycle checks).
/// </summary>
internal sealed class RecordsBuildCase : BenchCase
{
    private List<(string Key, string Schema)> _items = [];
    private List<(string Key, SchemaShape Shape)> _shapes = [];
    private int _fields;
    private int _built;

    public override string Name => "records.build";

    public override double Goal => 1.5;

    public override string Unit => "field";

    public override int OperationsPerRun => _fields;

    public override void Setup()
    {
        RecordFile.LoadIntoStore();
        _items = RecordFile.Items();
        _shapes = _items.Select(i => (i.Key, SchemaShape.Named(i.Schema))).ToList();
        var walk = Walk();
        _fields = checked((int)walk.Fields);
    }

    public override void RunSystem()
    {
        var built = 0;
        foreach (var (key, schema) in _items)
        {
            if (RecordFile.Build(schema, key).Key.Length > 0) built++;
        }
        _built = built;
    }

    public override void RunBaseline() => Walk();

    public override void Verify()
    {
        if (_built != _items.Count) throw new InvalidOperationException($"Built {_built} of {_items.Count} records.");
    }

    private DictionaryWalk Walk()
    {
        var walk = new DictionaryWalk(GameDataStore.masterData!);
        foreach (var (key, shape) in _shapes) walk.Walk(key, shape);
        return walk;
    }
}
