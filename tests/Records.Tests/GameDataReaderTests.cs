/*
 * Tests the loading of two JSON sources, the data items and the saved values laid over them, into
 * the static GameDataStore. The tests load short texts or files, then read the result through the
 * store's dictionaries or through records built by key. A failed load must throw
 * GameDataFormatException with a position and leave the earlier dictionaries in place. Since a
 * successful load replaces state that other test classes use too, the class belongs to the store
 * collection, which keeps xUnit from running them in parallel.
 */
using System.Numerics;

namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed class GameDataReaderTests
{
    /// <summary>
    /// Both sources name S1, so the test shows which one wins for a field: Count is 1 in the data
    /// and 2 in the saved text and reads as 2, while Tags exists only in the data and still comes
    /// through.
    /// </summary>
    [Fact]
    public void LoadsMasterAndSavedDataAndTheSchemaKeySets()
    {
        TestStore.Load(
            "{ 'S1': { '_gdeSchema': 'Sample', 'Count': 1, 'Tags': ['a'] }, 'L1': { '_gdeSchema': 'Link' } }",
            """
            { 'S1': { '_gdeSchema': 'Sample', '_gdeType_Count': 'Int', 'Count': 2,
                      '_gdeType_Rate': 'Float', 'Rate': 3,
                      '_gdeType_Numbers': 'Int', '_gdeIsList_Numbers': 1, 'Numbers': [4, 5],
                      '_gdeType_Points': 'Vector2', '_gdeIsList_Points': 1, 'Points': [{ 'x': 1, 'y': 2 }] },
              'X9': { '_gdeSchema': 'Sample', 'Weights': [1, 2.5] } }
            """);

        var record = new SampleRecord("S1");

        Assert.Equal((2, 3f, "a"), (record.Count, record.Rate, record.Tags!.Single()));
        Assert.Equal([4, 5], record.Numbers!);
        Assert.Equal([new Vector2(1, 2)], record.Points!);
        // The _gdeType_ and _gdeIsList_ tags steer the conversion, such as 3 tagged Float becoming
        // 3f, and are then left out of the stored entry.
        Assert.Equal(["_gdeSchema", "Count", "Rate", "Numbers", "Points"], TestStore.Saved("S1")!.Keys);
        // Weights has no type tag, so its list type comes from the numbers themselves: with 2.5
        // among them the whole list, the 1 included, becomes floats.
        Assert.IsType<List<float>>(TestStore.Saved("X9")!["Weights"]);
        // S1 is in both sources but listed once; X9, known only from the saved text, follows the
        // data file's key.
        Assert.Equal(["S1", "X9"], GameDataStore.dataKeysBySchema["Sample"]);
        Assert.Equal(["L1"], GameDataStore.dataKeysBySchema["Link"]);
        Assert.IsType<List<object?>>(((MasterDictionary)GameDataStore.masterData!["S1"]!)["Tags"]);
    }

    /// <summary>
    /// A number's text decides its type: plain digits within the int range give an int, and a
    /// fraction or exponent gives a float, so 1e3 becomes 1000f although it is whole.
    /// </summary>
    [Theory]
    [InlineData("0", typeof(int), "0")]
    [InlineData("7", typeof(int), "7")]
    [InlineData("9999", typeof(int), "9999")]
    [InlineData("10000", typeof(int), "10000")]
    [InlineData("-1", typeof(int), "-1")]
    [InlineData("-0", typeof(int), "0")]
    [InlineData("2147483647", typeof(int), "2147483647")]
    // Whole numbers past the int range stay doubles, so reading one as an int overflows.
    [InlineData("2147483648", typeof(double), "2147483648")]
    [InlineData("1e3", typeof(float), "1000")]
    [InlineData("2.5", typeof(float), "2.5")]
    public void NumbersKeepTheirKind(string number, Type type, string value)
    {
        TestStore.Load($"{{ 'A': {{ '_gdeSchema': 'Link', 'N': {number}, 'L': [{number}] }} }}");

        Assert.True(GameDataStore.Get("A", out var item));
        // The number is read once as a field and once as a list element, since both places must
        // give the same type. The invariant culture keeps 2.5 from printing as 2,5 on some
        // machines.
        foreach (var read in new[] { item!["N"], Assert.Single((List<object?>)item["L"]!) })
            Assert.Equal((type, value), (read!.GetType(), Convert.ToString(read, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowedInBothSources()
    {
        TestStore.Load(
            "{ // items\n 'S1': { '_gdeSchema': 'Sample', /* count */ 'Count': 1, }, }",
            "{ 'S1': { '_gdeType_Count': 'Int', 'Count': 2, /* saved */ }, } // end");

        Assert.Equal(["S1"], GameDataStore.masterData!.Keys);
        Assert.Equal(2, new SampleRecord("S1").Count);
    }

    [Fact]
    public void SchemaKeySetsKeepFileOrderWhenSchemasInterleave()
    {
        // An escaped schema name is the same name, and a schema met again later joins its first set.
        TestStore.Load("""
            { 'S1': { '_gdeSchema': 'Sample' }, 'L1': { '_gdeSchema': 'Link' }, 'S2': { '_gdeSchema': 'Sampl\u0065' },
              'S3': { '_gdeSchema': 'Sample' }, 'L2': { '_gdeSchema': 'Link', 'Items': [[1, 2], [], ['a']] } }
            """);

        Assert.Equal(["S1", "S2", "S3"], GameDataStore.dataKeysBySchema["Sample"]);
        Assert.Equal(["L1", "L2"], GameDataStore.dataKeysBySchema["Link"]);
        Assert.Equal(["S1", "L1", "S2", "S3", "L2"], GameDataStore.masterData!.Keys);
        Assert.True(GameDataStore.Get("L2", out var link));
        // Lists nest: each inner list is a List<object?> of its own, the empty one included, and
        // elements keep their own kind, so numbers and texts can sit side by side.
        var items = Assert.IsType<List<object?>>(link!["Items"]);
        Assert.Equal([[1, 2], [], ["a"]], items.Cast<List<object?>>().Select(l => l.ToArray()));
    }

    [Fact]
    public void SavedRecordsRoundTripThroughTheirTaggedDictionaries()
    {
        TestStore.Load("{ 'L1': { '_gdeSchema': 'Link', 'Sample': 'S1' }, 'S1': { '_gdeSchema': 'Sample' } }");
        var sample = new SampleRecord("S1")
        {
            Flag = true,
            Count = -4,
            Rate = 0.1f,
            Name = "",
            Numbers = [1],
            Weights = [2.5f],
            Tags = ["t"],
            Points = [new Vector2(1.5f, -2)],
        };
        sample.Set_Numbers();
        sample.Set_Weights();
        sample.Set_Tags();
        sample.Set_Points();
        var link = new LinkRecord("L1") { Level = 3, Next = new LinkRecord("S1") };
        var saved = TestStore.Json(new Dictionary<string, object?> { ["S1"] = sample.SaveToDict(), ["L1"] = link.SaveToDict() });

        // The data text now holds schemas alone, without the Sample entry L1 had before, so the
        // values set above can only come back from the saved text.
        GameDataReader.LoadText("""{ "L1": { "_gdeSchema": "Link" }, "S1": { "_gdeSchema": "Sample" } }""", saved);

        Assert.Equal(TestStore.Json(sample.SaveToDict()), TestStore.Json(new SampleRecord("S1").SaveToDict()));
        Assert.Equal(TestStore.Json(link.SaveToDict()), TestStore.Json(new LinkRecord("L1").SaveToDict()));
    }

    public static TheoryData<string, string, int, string?> BadSources => new()
    {
        // data, expected problem, line, item key
        { "[]", "one JSON object of items", 1, null },
        { "{\n 'A': { '_gdeSchema': 'Link' },\n 'B': 3 }", "an item must be a JSON object", 3, "B" },
        { "{\n 'A': { 'Level': 1 } }", "has no text \"_gdeSchema\"", 2, "A" },
        { "{ 'A': { '_gdeSchema': 'Link' },\n  'A': { '_gdeSchema': 'Link' } }", "appears twice", 2, "A" },
        // The repeated key's own line, not the line where its item ends.
        { "{ 'A': { '_gdeSchema': 'Link' },\n  'A': {\n '_gdeSchema': 'Link'\n } }", "appears twice", 2, "A" },
        { "{ 'A': { '_gdeSchema': 'Link',\n\n 'Level': 1,, } }", "malformed", 3, "A" },
        { "{ 'A': { '_gdeSchema': 'Link' } } {}", "malformed: '{' is invalid after a single JSON value", 1, null },
        { "", "malformed", 1, null },
        { "{ 'A': { '_gdeSchema': 'Link',\n 'Name': 'x\\ud800' } }", "a text is not valid Unicode", 2, "A" },
        { "{\n '\\udc00': { '_gdeSchema': 'Link' } }", "a text is not valid Unicode", 2, null },
        // Comments are skipped, so the fault after one is still found at its own place.
        { "{ // links\n 'A': { '_gdeSchema': 'Link', /* level */\n\n 'Level': 1,, } }", "malformed", 4, "A" },
        { "{ 'A': { '_gdeSchema': 'Link', 'Level': 1,\n 'Level': 2 } } // end", "the field \"Level\" appears twice", 2, "A" },
        { "{ /* first */ 'A': { '_gdeSchema': 'Link', 'Level': 1,\n 'Level': 2 } }", "the field \"Level\" appears twice", 2, "A" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadDataNamesThePositionAndItemAndLeavesTheStoreAsItWas(string data, string problem, int line, string? itemKey)
    {
        // A loaded item and a saved change give the store a state that a half-finished load would
        // disturb: Count has to read 2 afterwards, not the 1 of the data.
        TestStore.Load("{ 'S1': { '_gdeSchema': 'Sample', 'Count': 1 } }");
        GameDataStore.SetInt("S1", "Count", 2);
        var master = GameDataStore.masterData;
        var saved = GameDataStore.ModifiedData;

        var error = Assert.Throws<GameDataFormatException>(() => TestStore.Load(data));

        Assert.Contains(problem, error.Message);
        Assert.Equal((line, itemKey), ((int)error.Line, error.ItemKey));
        Assert.StartsWith($"data({line},", error.Message);
        Assert.Same(master, GameDataStore.masterData);
        Assert.Same(saved, GameDataStore.ModifiedData);
        Assert.Equal(2, new SampleRecord("S1").Count);
    }

    /// <summary>
    /// The data text here is valid and only the saved text is wrong, since 'many' cannot become the
    /// Int its tag asks for. The new data must not take effect without its saved values, so the
    /// earlier dictionary has to remain.
    /// </summary>
    [Fact]
    public void BadSavedDataFailsTheWholeLoad()
    {
        TestStore.Load("{}");
        var master = GameDataStore.masterData;

        var error = Assert.Throws<GameDataFormatException>(() => TestStore.Load(
            "{ 'S1': { '_gdeSchema': 'Sample' } }",
            "{ 'S1': { '_gdeSchema': 'Sample', '_gdeType_Count': 'Int', 'Count': 'many' } }"));

        Assert.Contains("saved data(", error.Message);
        Assert.Contains("\"Count\"", error.Message);
        Assert.Equal("S1", error.ItemKey);
        Assert.Same(master, GameDataStore.masterData);
    }

    [Fact]
    public void LoadsFilesFromDisk()
    {
        var folder = Directory.CreateTempSubdirectory("pellory-records-");
        try
        {
            var data = Path.Combine(folder.FullName, "data.json");
            var saved = Path.Combine(folder.FullName, "saved.json");
            File.WriteAllText(data, """{ "S1": { "_gdeSchema": "Sample", "Count": 1 } }""");
            // Saved values written before registration carry no schema; files from some editors start with a byte order mark.
            File.WriteAllText(saved, """{ "S1": { "Count": 5 } }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

            GameDataReader.LoadFiles(data, saved);
            Assert.Equal(5, new SampleRecord("S1").Count);

            // With files, the message opens with the file name, where a load from text says only
            // data.
            File.WriteAllText(data, "{ \"S1\": 1 }");
            Assert.StartsWith("data.json(1,", Assert.Throws<GameDataFormatException>(() => GameDataReader.LoadFiles(data)).Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
