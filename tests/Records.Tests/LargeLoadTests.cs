using System.Text;

namespace GameData.Tests;

/// <summary>
/// Loads of files with thousands of items, which fill the map and the key sets side by side, and
/// the fast paths of loading and saving records, which must give what the general readers give.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class LargeLoadTests
{
    private const int LargeItemCount = 6000;

    /// <summary>Runs of Sample and Link items, a schema coming back after another, one item per line.</summary>
    private static string LargeFile(string? lastLine = null)
    {
        var json = new StringBuilder("{\n");
        for (var i = 0; i < LargeItemCount; i++)
        {
            var schema = i / 1000 % 2 == 0 ? "Sample" : "Link";
            json.Append($"\"K{i}\": {{ \"_gdeSchema\": \"{schema}\", \"Count\": {i} }},\n");
        }
        json.Append(lastLine ?? "\"Last\": { \"_gdeSchema\": \"Link\" }").Append("\n}");
        return json.ToString();
    }

    [Fact]
    public void ALargeFileFillsTheMapAndEverySchemasKeySet()
    {
        GameDataReader.LoadText(LargeFile());

        Assert.Equal(LargeItemCount + 1, GameDataStore.masterData!.Count);
        var samples = Enumerable.Range(0, LargeItemCount).Where(i => i / 1000 % 2 == 0).Select(i => $"K{i}").ToHashSet();
        var links = Enumerable.Range(0, LargeItemCount).Where(i => i / 1000 % 2 == 1).Select(i => $"K{i}").Append("Last").ToHashSet();
        Assert.True(samples.SetEquals(GameDataStore.dataKeysBySchema["Sample"]));
        Assert.True(links.SetEquals(GameDataStore.dataKeysBySchema["Link"]));
        Assert.Equal(5999, new SampleRecord("K5999").Count);
    }

    [Theory]
    [InlineData("\"K0\": { \"_gdeSchema\": \"Link\" }", LargeItemCount + 2)]
    [InlineData("\"K5999\": { \"_gdeSchema\": \"Sample\" }", LargeItemCount + 2)]
    // The repeat comes before the fault in its own item, which the reader meets first.
    [InlineData("\"K0\": { \"Count\": 1e39 }", LargeItemCount + 2)]
    public void ARepeatedKeyInALargeFileFailsAtItsLineAndLeavesTheStoreAsItWas(string lastLine, int line)
    {
        TestStore.Load("{ 'S1': { '_gdeSchema': 'Sample', 'Count': 1 } }");
        var master = GameDataStore.masterData;
        var keys = GameDataStore.dataKeysBySchema;

        var error = Assert.Throws<GameDataFormatException>(() => GameDataReader.LoadText(LargeFile(lastLine)));

        Assert.Contains("appears twice", error.Message);
        Assert.Equal(line, (int)error.Line);
        Assert.Same(master, GameDataStore.masterData);
        Assert.Same(keys, GameDataStore.dataKeysBySchema);
    }

    public static TheoryData<string, object?[]> MasterValuesOfOtherForms => new()
    {
        // master fields, then Flag, Count, Rate, Name, Numbers, Weights, Tags as the record reads them
        { "'Flag': true, 'Count': 4, 'Rate': 1.5, 'Name': 'n', 'Numbers': [1, 2], 'Weights': [0.5], 'Tags': ['a']",
          [true, 4, 1.5f, "n", new List<int> { 1, 2 }, new List<float> { 0.5f }, new List<string> { "a" }] },
        { "'Flag': 1, 'Count': 2.5, 'Rate': 2, 'Name': 7, 'Numbers': [1, 2.6, '3'], 'Weights': [1, '2'], 'Tags': ['a', 1, null]",
          [true, 2, 2f, "7", new List<int> { 1, 3, 3 }, new List<float> { 1f, 2f }, new List<string> { "a", "1", "" }] },
        { "'Flag': 'True', 'Count': '12', 'Rate': '0.25', 'Name': null, 'Numbers': [], 'Weights': null, 'Tags': []",
          [true, 12, 0.25f, "", new List<int>(), null, new List<string>()] },
        // Values that convert to nothing give the fallback and lists that do not convert give no list.
        { "'Flag': 'yes', 'Count': 'many', 'Rate': {}, 'Name': false, 'Numbers': [1, 'x'], 'Weights': 'w', 'Tags': 5",
          [false, 0, 0f, "False", null, null, null] },
        { "", [false, 0, 0f, "", null, null, null] },
    };

    [Theory]
    [MemberData(nameof(MasterValuesOfOtherForms))]
    public void RecordsLoadMasterValuesOfEveryFormAsTheDictionaryReadersDo(string fields, object?[] expected)
    {
        TestStore.Load($"{{ 'S1': {{ '_gdeSchema': 'Sample'{(fields.Length > 0 ? ", " : "")}{fields} }} }}");

        var record = new SampleRecord("S1");

        Assert.Equal(expected, [record.Flag, record.Count, record.Rate, record.Name, record.Numbers, record.Weights, record.Tags]);
    }

    /// <summary>A record reads its fields in declaration order, trying each at the place after the last: any other order must read the same.</summary>
    [Theory]
    [InlineData("'Flag': true, 'Count': 4, 'Rate': 1.5, 'Name': 'n', 'Tags': ['a']")]
    [InlineData("'Tags': ['a'], 'Name': 'n', 'Rate': 1.5, 'Count': 4, 'Flag': true")]
    [InlineData("'Count': 4, 'Extra': 1, 'Flag': true, 'Tags': ['a'], 'Other': 'x', 'Rate': 1.5, 'Name': 'n'")]
    [InlineData("'Flag': true, 'Rate': 1.5, 'Count': 4, 'Tags': ['a'], 'Name': 'n', 'Numbers': null")]
    public void RecordsReadTheirFieldsInWhateverOrderTheFileListsThem(string fields)
    {
        TestStore.Load($"{{ 'S1': {{ '_gdeSchema': 'Sample', {fields} }}, 'S2': {{ {fields}, '_gdeSchema': 'Sample' }} }}");

        foreach (var key in new[] { "S1", "S2" })
        {
            var record = new SampleRecord(key);
            object?[] expected = [true, 4, 1.5f, "n", null, null, new List<string> { "a" }];
            Assert.Equal(expected, [record.Flag, record.Count, record.Rate, record.Name, record.Numbers, record.Weights, record.Tags]);
        }
    }

    [Fact]
    public void EverySaveIsItsOwnDictionaryWithItsRecordsValues()
    {
        TestStore.Load("{ 'S1': { '_gdeSchema': 'Sample', 'Count': 1, 'Tags': ['a'] }, 'S2': { '_gdeSchema': 'Sample', 'Count': 2 } }");
        var first = new SampleRecord("S1");
        var keys = first.SaveToDict().Keys.ToList();

        var changed = first.SaveToDict();
        changed["Count"] = 99;
        changed.Remove("_gdeType_Name");
        ((List<string>)changed["Tags"]!).Add("b");
        var again = first.SaveToDict();
        var second = new SampleRecord("S2").SaveToDict();

        Assert.Equal(keys, again.Keys);
        Assert.Equal(1, again["Count"]);
        Assert.Equal("String", again["_gdeType_Name"]);
        Assert.Equal(["a"], (List<string>)again["Tags"]!);
        Assert.Equal(keys, second.Keys);
        Assert.Equal(2, second["Count"]);
        Assert.Empty((List<string>)second["Tags"]!);
        Assert.Equal(["a"], first.Tags!);
    }
}
