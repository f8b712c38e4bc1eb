/*
 * Checks that the game-data reader either refuses faulty text with its exact place or loads
 * content that the record types can use. Hand-written inputs pin down the line, column, item and
 * problem reported, while Mutator feeds hundreds of spoiled texts through Check, which accepts
 * either outcome. The store is static and shared, so the tests that expect a refusal first load
 * sound data and then compare the store with what it held before. After a load that succeeds,
 * Check hands each known schema to BuildAll, which creates and saves its records.
 */
using GameData;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>Spoiled data files and saved data for the game-data store.</summary>
public sealed class DataFileTests
{
    /// <summary>
    /// Gives the mutator varied shapes to spoil: plain typed fields, a reference to another item,
    /// lists marked by _gdeIsList_, nested objects, and Flag, which has no type entry.
    /// </summary>
    private const string SavedData = """
        {
          "Gold_01": { "_gdeSchema": "Item", "_gdeType_Level": "Int", "Level": 4, "_gdeType_Name": "String", "Name": "금화",
                       "_gdeType_Chest": "Custom", "Chest": "Chest_2" },
          "Inventory_1": { "_gdeSchema": "Inventory", "_gdeType_Amount": "Int", "Amount": 9 },
          "Extra_1": { "_gdeSchema": "Sample", "_gdeType_Points": "Vector2", "_gdeIsList_Points": 1, "Points": [{ "x": 1, "y": 2.5 }],
                       "_gdeType_Rates": "Float", "_gdeIsList_Rates": 1, "Rates": [0.5, 2], "Flag": true }
        }
        """;

    /// <summary>
    /// Read once when the class is initialised, from the folder of the test binaries; if the file
    /// is missing there, the tests of this class fail before their bodies run.
    /// </summary>
    private static readonly string DataFile = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BadInput", "items.json"));

    /// <summary>
    /// Lines and columns count from 1. A repeat is placed at the opening quote of the second name,
    /// an overflow at the first character of the number: in the line ` "Rate": 1e400` the quote is
    /// at column 2 and the number at column 10, so 10 is expected.
    /// </summary>
    public static TheoryData<string, string?, string, int, int, string, string> AmbiguousOrOverflowingInput => new()
    {
        // data, saved data, source that is refused, line, column, item key, problem
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"Level\": 1,\n  \"Level\": 2 } }", null, "data", 2, 3, "A", "the field \"Level\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\",\n \"_gdeSchema\": \"Item\" } }", null, "data", 2, 2, "A", "the field \"_gdeSchema\" appears twice" },
        // A repeat inside a nested value is the item's fault too.
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"Point\": { \"x\": 1,\n \"x\": 2 } } }", null, "data", 2, 2, "A", "the field \"x\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", "{ \"A\": { \"_gdeType_Count\": \"Int\", \"Count\": 1,\n\n \"Count\": 2 } }", "saved data", 3, 2, "A", "the field \"Count\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", "{ \"A\": { \"_gdeType_Count\": \"Int\", \"_gdeType_Count\": \"Float\", \"Count\": 1 } }", "saved data", 1, 35, "A", "the field \"_gdeType_Count\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\",\n \"Rate\": 1e400 } }", null, "data", 2, 10, "A", "out of the range of a 32-bit float" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\",\n \"Rate\": -1e400 } }", null, "data", 2, 10, "A", "out of the range of a 32-bit float" },
        // Just past the largest float; a whole number that big is no integer either.
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"Rates\": [1,\n 3.5e38] } }", null, "data", 2, 2, "A", "out of the range of a 32-bit float" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", "{ \"A\": { \"_gdeType_Rate\": \"Float\",\n \"Rate\": 1e39 } }", "saved data", 2, 10, "A", "out of the range of a 32-bit float" },
        // Of several faults the first in file order is reported, though a repeat shows only once
        // its object, or the whole source, has been read.
        { RepeatThenOverflow, null, "data", 1, 44, "A", "the field \"Level\" appears twice" },
        { RepeatThenNestedRepeat, null, "data", 1, 44, "A", "the field \"Level\" appears twice" },
        { RepeatedKeyThenNoSchema, null, "data", 1, 38, "A", "the item key appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", RepeatThenOverflow, "saved data", 1, 44, "A", "the field \"Level\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", RepeatThenNestedRepeat, "saved data", 1, 44, "A", "the field \"Level\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" } }", RepeatedKeyThenOverflow, "saved data", 1, 38, "A", "the item key appears twice" },
        // The repeated name or key holds the later fault, or the repeat is in an object not yet closed.
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"Level\": 1,\n \"Level\": { \"x\": 1e39 } } }", null, "data", 2, 2, "A", "the field \"Level\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"P\": [{ \"x\": 1,\n \"x\": 2, \"y\": 1e39 }] } }", null, "data", 2, 2, "A", "the field \"x\" appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" },\n \"A\": { \"Level\": 1 } }", null, "data", 2, 2, "A", "the item key appears twice" },
        { "{ \"A\": { \"_gdeSchema\": \"Link\" },\n \"A\": { \"Level\": 1,, } }", null, "data", 2, 2, "A", "the item key appears twice" },
        // A fault before a repeat is still the one reported.
        { "{ \"A\": { \"_gdeSchema\": \"Link\", \"Rate\": 1e39,\n \"Level\": 1, \"Level\": 2 } }", null, "data", 1, 40, "A", "out of the range of a 32-bit float" },
    };

    /// <summary>
    /// The second "Level" starts at column 44 and the overflowing number at column 64. A reader
    /// that throws at the overflow before it looks for repeats would report the wrong fault.
    /// </summary>
    private const string RepeatThenOverflow = """{ "A": { "_gdeSchema": "Link", "Level": 1, "Level": 2, "Rate": 1e39 } }""";

    /// <summary>
    /// The inner object closes first, so its repeated "x" at column 71 can be noticed before the
    /// outer repeat at column 44, which is still the one to report.
    /// </summary>
    private const string RepeatThenNestedRepeat = """{ "A": { "_gdeSchema": "Link", "Level": 1, "Level": 2, "P": { "x": 1, "x": 2 } } }""";

    /// <summary>
    /// The second "A" starts at column 38, ahead of item B, which has no _gdeSchema.
    /// </summary>
    private const string RepeatedKeyThenNoSchema = """{"A":{"_gdeSchema":"Link","Level":1},"A":{"_gdeSchema":"Link","Level":2},"B":{"Level":1}}""";

    /// <summary>
    /// Serves the saved-data case, with B's overflow at column 87 as the later fault; saved items
    /// can load without a _gdeSchema, as the "A" with only a Rate does in the next test.
    /// </summary>
    private const string RepeatedKeyThenOverflow = """{"A":{"_gdeSchema":"Link","Level":1},"A":{"_gdeSchema":"Link","Level":2},"B":{"Level":1e39}}""";

    [Theory]
    [MemberData(nameof(AmbiguousOrOverflowingInput))]
    public void ARepeatedFieldOrAFloatOverflowIsRefusedWithItsPlace(string data, string? saved, string source, int line, int column, string itemKey, string problem)
    {
        // Fills the store with data and saved data, so that a refused load has something to
        // disturb.
        GameDataReader.LoadText(DataFile, SavedData);
        var before = (GameDataStore.masterData, GameDataStore.ModifiedData, GameDataStore.dataKeysBySchema);

        var error = Assert.Throws<GameDataFormatException>(() => GameDataReader.LoadText(data, saved));

        // Line and Column are cast to int to match the tuple of expected values.
        Assert.Equal((source, line, column, itemKey), (error.SourceName, (int)error.Line, (int)error.Column, error.ItemKey));
        Assert.EndsWith(problem, error.Message);
        Assert.Equal(before, (GameDataStore.masterData, GameDataStore.ModifiedData, GameDataStore.dataKeysBySchema));
    }

    /// <summary>
    /// The accepted side of the limits: names are compared with case, the largest float of either
    /// sign is kept, and a number too small for a float becomes 0 instead of being refused.
    /// </summary>
    [Fact]
    public void NamesThatDifferOnlyInCaseAndTheLargestFloatsStillLoad()
    {
        GameDataReader.LoadText(
            """{ "A": { "_gdeSchema": "Link", "Level": 1, "level": 2, "Rates": [3.4028235e38, -3.4028235e38, 1e-50] }, "B": { "_gdeSchema": "Link", "Level": 3 } }""",
            """{ "A": { "_gdeType_Rate": "Float", "Rate": 3.4e38 } }""");

        Assert.True(GameDataStore.Get("A", out var item));
        Assert.Equal((1, 2), ((int)item!["Level"]!, (int)item["level"]!));
        Assert.True(item.TryGetFloatList("Rates", out var rates));
        Assert.Equal([float.MaxValue, float.MinValue, 0f], rates!);
        // Rate exists only in the saved data, so the default of 0 would show that it was lost.
        Assert.Equal(3.4e38f, GameDataStore.GetFloat("A", "Rate", 0));
    }

    /// <summary>
    /// Only the data is spoiled here, with no saved data beside it. Run collects the failures, so
    /// all 300 cases are tried before the test fails.
    /// </summary>
    [Fact]
    public void ASpoiledDataFileIsRefusedWithItsPlaceOrLoadsRecordsThatBuild() =>
        new Mutator(seed: 7001).Run(DataFile, 300, data => Check(data, null));

    /// <summary>
    /// The data file stays sound, so a refusal comes from the saved text laid over it.
    /// </summary>
    [Fact]
    public void SpoiledSavedDataIsRefusedWithItsPlaceOrLoadsRecordsThatBuild() =>
        new Mutator(seed: 7002).Run(SavedData, 200, saved => Check(DataFile, saved));

    /// <summary>
    /// Loading either refuses the input with a <see cref="GameDataFormatException"/> that names the
    /// source and line and leaves the store as it was, or fills the store so that every record of it
    /// builds (a cycle of references is refused with its own exception) and saves itself.
    /// </summary>
    private static void Check(string data, string? saved)
    {
        // An earlier case may have left its own spoiled content in the store, so each case starts
        // again from the sound pair.
        GameDataReader.LoadText(DataFile, SavedData);
        var before = GameDataStore.masterData;
        // Only the format exception counts as a refusal; any other exception leaves Check and is
        // recorded by Run as a failed case.
        try
        {
            GameDataReader.LoadText(data, saved);
        }
        catch (GameDataFormatException e)
        {
            // The message must open with source and place, for example "data(2,3): ".
            Assert.Matches(@"^(data|saved data)\(\d+,\d+\): ", e.Message);
            Assert.Same(before, GameDataStore.masterData);
            return;
        }
        // Items are built by schema name, so one whose schema was spoiled into an unknown name is
        // loaded but not built here.
        BuildAll<ItemRecord>("Item");
        BuildAll<ChestRecord>("Chest");
        BuildAll<ItemTapRecord>("ItemTap");
        BuildAll<ItemMixerRecord>("ItemMixer");
        BuildAll<ItemCategoryRecord>("ItemCategory");
        BuildAll<InventoryRecord>("Inventory");
        BuildAll<DisposableProductRecord>("DisposableProduct");
        BuildAll<ReachingProductRecord>("ReachingProduct");
    }

    private static void BuildAll<T>(string schema) where T : DataRecord, IRecordFactory<T>
    {
        // Spoiling can remove or rename every item of a schema, so a schema without keys is no
        // failure.
        if (!GameDataStore.dataKeysBySchema.TryGetValue(schema, out var keys)) return;
        // The copy keeps the loop valid should building or saving a record change the key list.
        foreach (var key in keys.ToList())
        {
            // The try stands inside the loop, so one record in a cycle does not keep the others
            // from being built.
            try
            {
                T.Create(key).SaveToDict();
            }
            catch (RecordCycleException e)
            {
                // A cycle error must say which records form the loop; an empty list would leave
                // nothing to trace.
                Assert.NotEmpty(e.Cycle);
            }
        }
    }
}
