/*
 * Checks the behaviour that records share: loading from the data file with saved values laid over
 * it, setters that save only changes, list saving, resetting, cloning and following references.
 * The constructor loads the same small data set before each test, and tests that need other items
 * load their own over it. Most tests act on a record and then look at the store through TestStore,
 * where Saved gives the whole saved entry and SavedFields leaves out the schema. Many also build
 * the record again to see what a later load would read.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Pellory.Engine.Log;

namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed partial class RecordPatternTests
{
    /// <summary>
    /// S1 fills every Sample field and S2 only Count, so the pair covers present and missing
    /// fields. L1 leads to L2 and L3 through Next, and L3 names nothing, which ends the chain. L1
    /// names L2 twice, by Next and by Shallow, so the two cloning rules can be compared on one
    /// target.
    /// </summary>
    private const string Data = """
        {
          'S1': { '_gdeSchema': 'Sample', 'Flag': true, 'Count': 7, 'Rate': 1.5, 'Name': 'one',
                  'Numbers': [1, 2], 'Weights': [0.5, 2], 'Tags': ['a', 'b'],
                  'Points': [{ 'x': 1, 'y': 2 }, { 'x': 3.5, 'y': -1 }] },
          'S2': { '_gdeSchema': 'Sample', 'Count': 2 },
          'L1': { '_gdeSchema': 'Link', 'Level': 1, 'Next': 'L2', 'Sample': 'S1', 'Shallow': 'L2', 'Steps': [5] },
          'L2': { '_gdeSchema': 'Link', 'Level': 2, 'Next': 'L3', 'Sample': 'S2' },
          'L3': { '_gdeSchema': 'Link', 'Level': 3 },
          'K1': { '_gdeSchema': 'Keyed', 'Amount': 4, 'Key': 'column', 'Title': 't' }
        }
        """;

    public RecordPatternTests() => TestStore.Load(Data);

    [Fact]
    public void LoadsEveryFieldTypeFromTheMasterDictionary()
    {
        var record = new SampleRecord("S1");

        Assert.Equal("S1", record.Key);
        Assert.True(record.Flag);
        Assert.Equal(7, record.Count);
        Assert.Equal(1.5f, record.Rate);
        Assert.Equal("one", record.Name);
        Assert.Equal([1, 2], record.Numbers!);
        Assert.Equal([0.5f, 2f], record.Weights!);
        Assert.Equal(["a", "b"], record.Tags!);
        Assert.Equal([new Vector2(1, 2), new Vector2(3.5f, -1)], record.Points!);
        // Building a record leaves an entry with nothing but its schema in the saved data. Values
        // from the data file are not copied there.
        Assert.Equal(new Dictionary<string, object?> { ["_gdeSchema"] = "Sample" }, TestStore.Saved("S1"));
        Assert.Contains("S1", GameDataStore.dataKeysBySchema["Sample"]);
    }

    [Fact]
    public void KeyUnknownToTheDataFileGivesDefaultsOverlaidBySavedValues()
    {
        // Saved before the record is built, so the build finds an entry for a key that the data
        // file lacks.
        GameDataStore.SetInt("new", SampleRecord.CountKey, 9);
        var record = new SampleRecord("new");
        var blank = new SampleRecord("other");

        Assert.Equal(9, record.Count);
        // Name is null here because the data file has no such item at all. For an item that exists
        // without the field it loads as empty text.
        Assert.Equal((false, 0, 0f, null), (blank.Flag, blank.Count, blank.Rate, blank.Name));
        Assert.Null(blank.Numbers);
        Assert.Null(blank.Points);
        // The saved values came before registration, so the key was not added to the schema's set.
        Assert.DoesNotContain("new", GameDataStore.dataKeysBySchema["Sample"]);
        Assert.Contains("other", GameDataStore.dataKeysBySchema["Sample"]);
    }

    [Fact]
    public void FieldMissingFromTheMasterDictionaryLoadsAsItsDefault()
    {
        var record = new SampleRecord("S1");
        GameDataStore.Get("S2", out var other);

        // The record already holds S1's values, so every field missing from S2 has to be
        // overwritten: Flag goes from true to false, Rate from 1.5 to 0 and Tags from a list to
        // null. Values left from S1 would show here.
        record.LoadFromDict("S2", other);

        Assert.Equal(("S2", false, 2, 0f, ""), (record.Key, record.Flag, record.Count, record.Rate, record.Name));
        Assert.Null(record.Tags);
    }

    /// <summary>
    /// The first action repeats the value S1 loads with, and the second changes it. The changed
    /// values include false and empty text, which must be saved like any others.
    /// </summary>
    public static TheoryData<string, Action<SampleRecord>, Action<SampleRecord>, object?> Setters => new()
    {
        { "Flag", r => r.Flag = true, r => r.Flag = false, false },
        { "Count", r => r.Count = 7, r => r.Count = 8, 8 },
        { "Rate", r => r.Rate = 1.5f, r => r.Rate = -0f + 2f, 2f },
        { "Name", r => r.Name = "one", r => r.Name = "", "" },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void SetterWritesOnlyWhenTheValueChanges(string field, Action<SampleRecord> setSame, Action<SampleRecord> setOther, object? saved)
    {
        var record = new SampleRecord("S1");

        setSame(record);
        Assert.Empty(TestStore.SavedFields("S1"));

        setOther(record);
        Assert.Equal(new Dictionary<string, object?> { [field] = saved }, TestStore.SavedFields("S1"));
    }

    [Fact]
    public void NaNIsAlwaysAChangeAndAbsentTextDiffersFromEmpty()
    {
        var record = new SampleRecord("fresh");
        // NaN never equals itself, so assigning it again still counts as a change. The reset
        // between the two assignments removes the first saved value, so only the second can have
        // put Rate back.
        record.Rate = float.NaN;
        GameDataStore.ResetToDefault("fresh", SampleRecord.RateKey);
        record.Rate = float.NaN;
        Assert.True(TestStore.SavedFields("fresh").ContainsKey("Rate"));

        // Name starts as null for an item unknown to the data file, so empty text is a change and
        // is saved. Setting null afterwards must read back as null in a new record, not as the
        // empty text saved before it.
        record.Name = "";
        Assert.Equal("", TestStore.SavedFields("fresh")["Name"]);
        record.Name = null;
        Assert.Null(new SampleRecord("fresh").Name);
    }

    [Fact]
    public void ListChangesReachTheStoreOnlyThroughSetAndShareTheList()
    {
        var record = new SampleRecord("S1");
        // Changing the list in place passes no setter, so nothing is saved until Set_Numbers is
        // called.
        record.Numbers!.Add(3);
        Assert.Empty(TestStore.SavedFields("S1"));

        record.Set_Numbers();
        // The store keeps the record's own list, not a copy, so later changes to that list show in
        // the saved data too.
        Assert.Same(record.Numbers, TestStore.Saved("S1")!["Numbers"]);

        record.Points!.Add(new Vector2(9, 9));
        record.Set_Points();
        // Points are saved as pairs of floats, so unlike Numbers the store holds a converted list,
        // and a reloaded record gets equal points in a list of its own.
        Assert.Equal([(1f, 2f), (3.5f, -1f), (9f, 9f)], (List<(float, float)>)TestStore.Saved("S1")!["Points"]!);
        var reloaded = new SampleRecord("S1");
        Assert.Equal([1, 2, 3], reloaded.Numbers!);
        Assert.Equal(record.Points, reloaded.Points!);
        Assert.NotSame(record.Points, reloaded.Points);
    }

    [Fact]
    public void SaveToDictWritesTheSchemaThenFieldsInDeclarationOrderWithReferencesLast()
    {
        var link = new LinkRecord("L1");

        var dict = link.SaveToDict();

        // Plain fields and lists come first with their tags ahead of the value. References follow,
        // each with the target's key before its type tag. Order matters, as the keys are compared
        // as a sequence.
        Assert.Equal(
            ["_gdeSchema", "_gdeType_Level", "Level", "_gdeType_Steps", "_gdeIsList_Steps", "Steps",
             "Next", "_gdeType_Next", "Sample", "_gdeType_Sample", "Shallow", "_gdeType_Shallow"],
            dict.Keys);
        Assert.Equal(
            ["Link", "Int", 1, "Int", 1, new List<int> { 5 }, "L2", "Link", "S1", "Sample", "L2", "Link"],
            dict.Values);
        // S2 has only Count in the data file, yet every field is written, so the set of entries
        // does not depend on which values are present.
        Assert.Equal(
            ["_gdeSchema", "_gdeType_Flag", "Flag", "_gdeType_Count", "Count", "_gdeType_Rate", "Rate", "_gdeType_Name", "Name",
             "_gdeType_Numbers", "_gdeIsList_Numbers", "Numbers", "_gdeType_Weights", "_gdeIsList_Weights", "Weights",
             "_gdeType_Tags", "_gdeIsList_Tags", "Tags", "_gdeType_Points", "_gdeIsList_Points", "Points"],
            new SampleRecord("S2").SaveToDict().Keys);
        Assert.Equal("Sample", new SampleRecord("S2").SchemaName());
    }

    [Fact]
    public void ResetOfOneFieldKeepsTheOthersAndResetAllForgetsSavedReferences()
    {
        var link = new LinkRecord("L1");
        link.Level = 10;
        link.Steps = [1, 1];
        link.Set_Steps();
        link.Next = new LinkRecord("L3");

        // Only Level goes back to the data file's 1. The saved Steps and Next must stay.
        link.Reset_Level();
        Assert.Equal(1, link.Level);
        Assert.Equal(["Steps", "Next"], TestStore.SavedFields("L1").Keys);

        link.ResetAll();
        Assert.Empty(TestStore.SavedFields("L1"));
        // The reference itself goes back too: Next was set to L3 and is L2 again, as in the data
        // file. The comparison below then checks that a reset record saves the same as one newly
        // built.
        Assert.Equal(("L2", 5), (link.Next!.Key, link.Steps!.Single()));
        Assert.Equal(new LinkRecord("L1").SaveToDict(), link.SaveToDict());
    }

    [Fact]
    public void ResetAllResetsTheReferencedRecordsDownTheChain()
    {
        var link = new LinkRecord("L1");
        // Both values are saved after the chain was built, so link still holds L1, L2 and L3. Had
        // the empty Next of L2 been saved before the build, the chain would have ended at L2 and
        // the reset would not reach L3.
        GameDataStore.SetInt("L3", LinkRecord.LevelKey, 30);
        GameDataStore.SetString("L2", LinkRecord.NextKey, "");

        link.ResetAll();

        Assert.Empty(TestStore.SavedFields("L2"));
        Assert.Empty(TestStore.SavedFields("L3"));
        Assert.Equal(3, link.Next!.Next!.Level);
    }

    [Fact]
    public void ChainEndsWithNoRecordWhereTheKeyIsEmpty()
    {
        var link = new LinkRecord("L1");
        var end = link.Next!.Next!;

        Assert.Equal(3, end.Level);
        Assert.Null(end.Next);
        Assert.Null(end.Sample);
        // An empty key means no record, so following it must not open a saved entry under the
        // empty key.
        Assert.False(GameDataStore.ModifiedData.ContainsKey(""));
        // Updating and deep cloning both walk the chain as well, and must stop where Next is null.
        link.UpdateCustomItems(rebuildKeyList: true);
        Assert.Null(link.DeepClone().Next!.Next!.Next);
    }

    [Fact]
    public void SettingAReferenceToNoRecordStoresTheEmptyKeyText()
    {
        var link = new LinkRecord("L1");

        link.Next = null;

        // The empty text has to be saved rather than the field removed, or the next build would
        // read L2 from the data file again.
        Assert.Equal("", TestStore.SavedFields("L1")["Next"]);
        Assert.Null(new LinkRecord("L1").Next);
    }

    /// <summary>
    /// The lower-case text form of a Guid, with groups of 8, 4, 4, 4 and 12 hex digits.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex CloneKey();

    [Fact]
    public void ShallowCloneIsRegisteredUnderAFreshKeyAndWritesOnlyWhatDiffersFromDefaults()
    {
        var source = new SampleRecord("S2");
        source.Name = "";
        source.Numbers = [4];

        var clone = source.ShallowClone();

        Assert.Matches(CloneKey(), clone.Key);
        Assert.Contains(clone.Key, GameDataStore.dataKeysBySchema["Sample"]);
        // The clone's key is unknown to the data file, so its fields are compared with the
        // defaults of such an item. Name is saved because empty text differs from null, and Count
        // because 2 differs from 0, while Flag and Rate match their defaults and are left out.
        Assert.Equal(new Dictionary<string, object?> { ["Count"] = 2, ["Name"] = "", ["Numbers"] = new List<int> { 4 } },
            TestStore.SavedFields(clone.Key));
        // The list must be copied, or a change to the clone's numbers would also change the
        // source.
        Assert.NotSame(source.Numbers, clone.Numbers);
        Assert.Null(clone.Tags);
        Assert.NotEqual(clone.Key, source.ShallowClone().Key);
    }

    [Fact]
    public void ShallowCloneSharesReferencesAndDeepCloneCopiesThemByTheirFieldsRule()
    {
        var source = new LinkRecord("L1");

        var shallow = source.ShallowClone();
        var deep = source.DeepClone();

        // A shallow clone points at the very same record objects as its source.
        Assert.Same(source.Next, shallow.Next);
        Assert.Same(source.Sample, shallow.Sample);
        Assert.NotSame(source.Next, deep.Next);
        Assert.Equal(2, deep.Next!.Level);
        // Next is copied all the way down, so the clone's L3 is a new record too, not only its L2.
        Assert.NotSame(source.Next!.Next, deep.Next.Next);
        Assert.NotSame(source.Sample, deep.Sample);
        // Shallow: the target is copied, its own references are shared.
        Assert.NotSame(source.Shallow, deep.Shallow);
        Assert.Same(source.Shallow!.Next, deep.Shallow!.Next);
        var saved = TestStore.SavedFields(deep.Key);
        // The clone must save the keys of the copies. With the source's keys, building it again
        // would lead back to the original records.
        Assert.Equal([deep.Next.Key, deep.Sample!.Key, deep.Shallow.Key], new[] { saved["Next"], saved["Sample"], saved["Shallow"] });
        Assert.All([deep.Next.Key, deep.Sample.Key, deep.Shallow.Key], key => Assert.Matches(CloneKey(), key));
    }

    [Fact]
    public void KeyColumnIsAFieldBesideTheItemKey()
    {
        var record = new KeyedRecord("K1");
        // The same object seen through its base type. The static type decides which Key is meant:
        // the column on KeyedRecord, the item key on DataRecord.
        DataRecord asBase = record;

        record.Key = "changed";

        Assert.Equal("Key", KeyedRecord.KeyKey);
        Assert.Equal(("changed", "K1"), (record.Key, asBase.Key));
        Assert.Equal("changed", TestStore.SavedFields("K1")["Key"]);
        Assert.Equal("changed", new KeyedRecord("K1").Key);
        var clone = record.ShallowClone();
        // Cloning gives a new item key but copies the column, and this reads the column.
        Assert.Equal("changed", clone.Key);
        Assert.Equal("changed", clone.SaveToDict()["Key"]);
    }

    [Fact]
    public void ReferenceCycleFailsWithTheKeysOnTheCycle()
    {
        TestStore.Load("""
            {
              'A': { '_gdeSchema': 'Link', 'Next': 'B' },
              'B': { '_gdeSchema': 'Link', 'Next': 'C' },
              'C': { '_gdeSchema': 'Link', 'Shallow': 'B' },
              'D': { '_gdeSchema': 'Link', 'Next': 'D' },
              'E': { '_gdeSchema': 'Link', 'Next': 'F', 'Shallow': 'F' },
              'F': { '_gdeSchema': 'Link', 'Level': 6 }
            }
            """);

        var cycle = Assert.Throws<RecordCycleException>(() => new LinkRecord("A"));
        // The list starts at the key that repeats, so A, which only leads into the loop, is left
        // out. The loop is found although it closes through Shallow while the other steps use
        // Next.
        Assert.Equal(["B", "C", "B"], cycle.Cycle);
        Assert.Contains("B -> C -> B", cycle.Message);
        Assert.Equal(["D", "D"], Assert.Throws<RecordCycleException>(() => new LinkRecord("D")).Cycle);

        // A target reached by two paths is no cycle: it is built once per path.
        var diamond = new LinkRecord("E");
        // F is finished and off the build path before Shallow asks for it, so E gets two separate
        // records with the same values.
        Assert.NotSame(diamond.Next, diamond.Shallow);
        Assert.Equal((6, 6), (diamond.Next!.Level, diamond.Shallow!.Level));
    }

    // A -> B -> C -> D in the data file. X -> Y -> X loops in the data file itself.
    private const string ItemChain = """
        {
          'A': { '_gdeSchema': 'Item', 'Level': 1, 'MergeSpawn1': 'B' },
          'B': { '_gdeSchema': 'Item', 'Level': 2, 'MergeSpawn1': 'C' },
          'C': { '_gdeSchema': 'Item', 'Level': 3, 'MergeSpawn1': 'D' },
          'D': { '_gdeSchema': 'Item', 'Level': 4 },
          'X': { '_gdeSchema': 'Item', 'MergeSpawn1': 'Y' },
          'Y': { '_gdeSchema': 'Item', 'MergeSpawn1': 'X' }
        }
        """;

    // A setter saved C's MergeSpawn1 as "A", which closes a loop that the next start of the game
    // meets whichever record of it is built first; as "X", it leads into the data file's loop.
    [Theory]
    [InlineData("A", "A", new[] { "A", "B", "C", "D" })]
    [InlineData("B", "A", new[] { "B", "C", "D" })]
    [InlineData("C", "A", new[] { "C", "D" })]
    [InlineData("A", "X", new[] { "A", "B", "C", "D" })]
    public void SavedReferenceThatLeadsIntoALoopIsAFailedReadAndTheRecordsStillBuild(string first, string savedTarget, string[] chain)
    {
        // The second argument is the saved data. It overrides C's data file reference to D.
        TestStore.Load(ItemChain, $"{{ 'C': {{ '_gdeSchema': 'Item', 'MergeSpawn1': '{savedTarget}' }} }}");
        using var log = new MemoryLogSink(currentFlowOnly: true);

        // Starting from A, the loop closes as soon as C reads its saved value. Starting from C, A
        // and B are built first and B's own reference to C closes it, so the failure must travel
        // back to C, where the saved value was read, before D is used instead.
        var record = new ItemRecord(first);

        var built = new List<ItemRecord>();
        for (var item = record; item is not null; item = item.MergeSpawn1) built.Add(item);
        // C holds the record its data file names.
        Assert.Equal(chain, built.Select(item => item.Key));
        // Levels run up to D's 4, so a chain of n records starts at 5 - n: C and D give 3 and 4.
        Assert.Equal(Enumerable.Range(5 - chain.Length, chain.Length), built.Select(item => item.Level));
        // One failed read gives one log line, which names the field and the record holding the
        // saved value, not the record where the loop was noticed.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Exception, line.Level);
        Assert.Contains("\"MergeSpawn1\" of \"C\"", line.Message);
        Assert.IsType<RecordCycleException>(line.Exception);
        // The saved value is the player's: it stays, and is read over again at the next build.
        Assert.Equal(savedTarget, TestStore.SavedFields("C")["MergeSpawn1"]);

        // A loop in the data file is no read of saved data: building it still fails.
        Assert.Equal(["X", "Y", "X"], Assert.Throws<RecordCycleException>(() => new ItemRecord("X")).Cycle);
        // The count is still one, so the loop in the data file was thrown to the caller and not
        // logged as well.
        Assert.Single(log.Entries);
    }
}
