namespace GameData.Tests;

/// <summary>
/// A record's constructor looks its saved entry up beside its master dictionary, before it loads;
/// these check that the entry it found is the one it overlays, that a later load looks afresh,
/// that building calls no override, and that registration puts the entry where every later lookup
/// of the key finds it.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class SavedEntryLookupTests
{
    private const string Data = """
        {
          'S1': { '_gdeSchema': 'Sample', 'Count': 7, 'Name': 'one' },
          'L1': { '_gdeSchema': 'Link', 'Level': 1, 'Next': 'L2', 'Sample': 'S1' },
          'L2': { '_gdeSchema': 'Link', 'Level': 2, 'Sample': 'S1' }
        }
        """;

    public SavedEntryLookupTests() => TestStore.Load(Data);

    [Fact]
    public void LoadsAfterConstructionSeeValuesSavedSinceThen()
    {
        var record = new SampleRecord("S1");
        GameDataStore.SetInt("S1", SampleRecord.CountKey, 5);

        record.LoadFromSavedData("S1");
        Assert.Equal(5, record.Count);

        // A whole new entry, not the one the constructor found.
        GameDataStore.ResetToDefault("S1", null);
        GameDataStore.SetString("S1", SampleRecord.NameKey, "saved");
        GameDataStore.Get("S1", out var master);
        record.LoadFromDict("S1", master);
        Assert.Equal((7, "saved"), (record.Count, record.Name));

        Assert.Equal((7, "saved"), (new SampleRecord("S1").Count, new SampleRecord("S1").Name));
    }

    /// <summary>A record class derived from a generated one, whose override needs what its own constructor sets.</summary>
    private sealed class TracedSampleRecord : SampleRecord
    {
        private readonly List<string> _reloads;

        public TracedSampleRecord(string key, List<string> reloads) : base(key) => _reloads = reloads;

        public override void LoadFromSavedData(string key)
        {
            _reloads.Add(key);
            base.LoadFromSavedData(key);
        }
    }

    [Fact]
    public void BuildingCallsNoOverrideWhileTheLoadsTheGameLayerCallsDo()
    {
        GameDataStore.SetInt("S1", SampleRecord.CountKey, 5);
        var reloads = new List<string>();

        var record = new TracedSampleRecord("S1", reloads);

        Assert.Equal((5, "one"), (record.Count, record.Name));
        Assert.Empty(reloads);
        GameDataStore.Get("S1", out var master);
        record.LoadFromDict("S1", master);
        record.ResetAll();
        Assert.Equal(["S1", "S1"], reloads);
        Assert.Equal((7, "one"), (record.Count, record.Name));
    }

    [Fact]
    public void EachRecordOfAGraphOverlaysItsOwnSavedValues()
    {
        GameDataStore.SetInt("L1", LinkRecord.LevelKey, 10);
        GameDataStore.SetInt("L2", LinkRecord.LevelKey, 20);
        GameDataStore.SetInt("S1", SampleRecord.CountKey, 30);

        var record = new LinkRecord("L1");

        Assert.Equal((10, 20, 30, 30), (record.Level, record.Next!.Level, record.Sample!.Count, record.Next.Sample!.Count));
        // The entries held saved values before the records were built: none was registered.
        Assert.All(new[] { "L1", "L2", "S1" }, key => Assert.DoesNotContain(GameDataStore.SchemaField, GameDataStore.ModifiedData[key].Keys));
    }

    public static TheoryData<string, Dictionary<string, object?>, int> Entries => new()
    {
        // As registration leaves it: nothing to overlay.
        { "registered", new() { [GameDataStore.SchemaField] = "Sample" }, 7 },
        // The schema name under an equal key text of another string object counts the same.
        { "schema under another string", new() { [new string(GameDataStore.SchemaField.AsSpan())] = "Sample" }, 7 },
        // One saved value and no schema name: overlaid.
        { "one value", new() { [SampleRecord.CountKey] = 3 }, 3 },
        { "schema and a value", new() { [GameDataStore.SchemaField] = "Sample", [SampleRecord.CountKey] = 4 }, 4 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void SavedEntryIsOverlaidUnlessItHoldsOnlyTheSchemaName(string entryName, Dictionary<string, object?> entry, int count)
    {
        GameDataStore.ModifiedData["S1"] = entry;
        GameDataStore.dataKeysBySchema["Sample"].Remove("S1");

        var record = new SampleRecord("S1");

        Assert.True(count == record.Count, entryName);
        // The key had an entry, so the record registered nothing.
        Assert.Same(entry, GameDataStore.ModifiedData["S1"]);
        Assert.DoesNotContain("S1", GameDataStore.dataKeysBySchema["Sample"]);
    }

    [Theory]
    [InlineData("S1", new[] { "S1" }, new[] { "L1", "L2" })]
    [InlineData("L1", new[] { "S1", "L1" }, new[] { "L1", "L2" })]
    [InlineData("new", new[] { "S1", "new" }, new[] { "L1", "L2" })]
    public void RegistrationAddsTheKeyToTheRecordsSchemaOnly(string key, string[] sampleKeys, string[] linkKeys)
    {
        // Built from a key text that is not the data file's own string, as references give them.
        var record = new SampleRecord(new string(key.AsSpan()));

        Assert.Equal(key, record.Key);
        Assert.Equal(new Dictionary<string, object?> { [GameDataStore.SchemaField] = "Sample" }, TestStore.Saved(key));
        Assert.Equal(sampleKeys.Order(), GameDataStore.dataKeysBySchema["Sample"].Order());
        Assert.Equal(linkKeys, GameDataStore.dataKeysBySchema["Link"].Order());
        // Later records of the key find the entry and register nothing more.
        GameDataStore.SetInt(key, SampleRecord.CountKey, 11);
        Assert.Equal(11, new SampleRecord(key).Count);
        Assert.Equal(sampleKeys.Length, GameDataStore.dataKeysBySchema["Sample"].Count);
    }
}
