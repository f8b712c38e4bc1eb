/*
 * Tests the static GameDataStore directly: typed reads of saved values, registering of keys,
 * resets and references to records. The constructor loads a fresh store holding only S1, and xUnit
 * builds a new instance for each test case, so cases do not see each other's saved values. Typed
 * reads look at saved values alone, which is why tests write or register first and read
 * afterwards. The collection keeps tests that share the store from overlapping.
 */
using System.Globalization;
using System.Numerics;
using Pellory.Engine.Log;

namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed class GameDataStoreTests
{
    public GameDataStoreTests() => TestStore.Load("{ 'S1': { '_gdeSchema': 'Sample', 'Count': 1 } }");

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, and a saved null reads
    /// as 0 or false without a log entry. 3e10 is past the int range and fails. No successful row
    /// may expect its own default, since the test takes equality of the two as a logged failure.
    /// </summary>
    public static TheoryData<object?, string, object, object> TypedReads => new()
    {
        // saved value, read type, default, expected (the default means a logged failure)
        { "12", "Int", -1, 12 },
        { " -3 ", "Int", -1, -3 },
        { 2.5f, "Int", -1, 2 },
        { 3.5f, "Int", -1, 4 },
        { -2.5, "Int", -1, -2 },
        { true, "Int", -1, 1 },
        { null, "Int", -1, 0 },
        { "abc", "Int", -1, -1 },
        { "1.5", "Int", -1, -1 },
        { 3e10, "Int", -1, -1 },
        { "TRUE", "Bool", false, true },
        { "false", "Bool", true, false },
        { 2, "Bool", false, true },
        { 0f, "Bool", true, false },
        { null, "Bool", true, false },
        { "yes", "Bool", true, true },
        { "1.25", "Float", -1f, 1.25f },
        { 3, "Float", -1f, 3f },
        { 0.1, "Float", -1f, 0.1f },
        { "x", "Float", -1f, -1f },
        { 12, "String", "d", "12" },
        { 1.5f, "String", "d", "1.5" },
        { false, "String", "d", "False" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void TypedReadsConvertTheSavedValueOrLogAndGiveTheDefault(object? saved, string type, object defaultValue, object expected)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var previous = CultureInfo.CurrentCulture;
        // German writes 1,25 with a comma, so under this culture the texts "1.25" and "1.5" come
        // out right only if the store converts without the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            GameDataStore.SaveValue("S1", "F", saved);
            // The casts unbox, so the type of a row's default must match exactly: -1f for Float,
            // not -1.
            object result = type switch
            {
                "Int" => GameDataStore.GetInt("S1", "F", (int)defaultValue),
                "Bool" => GameDataStore.GetBool("S1", "F", (bool)defaultValue),
                "Float" => GameDataStore.GetFloat("S1", "F", (float)defaultValue),
                _ => GameDataStore.GetString("S1", "F", (string)defaultValue)!,
            };
            Assert.Equal(expected, result);
            var failed = Equals(expected, defaultValue);
            Assert.Equal(failed ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Exception));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ReadsWithoutASavedValueGiveTheDefaultSilently()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var list = new List<int>();

        // The data file gives S1 a Count of 1, yet 5 comes back, because a typed read does not
        // fall back to the data file.
        Assert.Equal(5, GameDataStore.GetInt("S1", "Count", 5));
        Assert.Equal("d", GameDataStore.GetString("nobody", "Name", "d"));
        Assert.Same(list, GameDataStore.GetIntList("nobody", "Numbers", list));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ListReadsTakeOnlyTheirOwnListTypeAndVector2ReadsLogOtherForms()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var fallback = new List<int> { 0 };
        var vectors = new List<Vector2> { Vector2.One };
        GameDataStore.SaveValue("S1", "L", new List<float> { 1f });

        // A saved list of another element type gives null, without the fallback and without a log
        // entry. The Vector2 read below differs: it returns its fallback and logs.
        Assert.Null(GameDataStore.GetIntList("S1", "L", fallback));
        Assert.Equal([1f], GameDataStore.GetFloatList("S1", "L", null)!);
        Assert.Empty(log.Entries);
        Assert.Same(vectors, GameDataStore.GetVector2List("S1", "L", vectors));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);

        GameDataStore.SetVector2List("S1", "V", [new Vector2(1, 2)]);
        Assert.Equal([new Vector2(1, 2)], GameDataStore.GetVector2List("S1", "V", null)!);
    }

    [Fact]
    public void RegisterItemAddsAKeyOnceAndNeverOneThatAlreadyHasSavedValues()
    {
        GameDataStore.RegisterItem("Sample", "R");
        GameDataStore.SetInt("R", "Count", 3);
        GameDataStore.RegisterItem("Sample", "R");
        // W gets a saved value before it is registered, so registering leaves it alone: it gains
        // no _gdeSchema and does not join Sample's keys.
        GameDataStore.SetInt("W", "Count", 3);
        GameDataStore.RegisterItem("Sample", "W");
        GameDataStore.RegisterItem("Sample", "");

        Assert.Equal(new Dictionary<string, object?> { ["_gdeSchema"] = "Sample", ["Count"] = 3 }, TestStore.Saved("R"));
        Assert.Equal(new Dictionary<string, object?> { ["Count"] = 3 }, TestStore.Saved("W"));
        Assert.Equal(["S1", "R"], GameDataStore.dataKeysBySchema["Sample"]);
        Assert.False(GameDataStore.ModifiedData.ContainsKey(""));
    }

    /// <summary>
    /// An empty or null field name means the whole entry, after which Saved gives null and the
    /// null-conditional access makes the compared keys null too.
    /// </summary>
    [Theory]
    [InlineData("Count", new[] { "_gdeSchema", "Name" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ResetToDefaultDropsOneFieldOrTheWholeEntry(string? field, string[]? remaining)
    {
        GameDataStore.RegisterItem("Sample", "R");
        GameDataStore.SetInt("R", "Count", 3);
        GameDataStore.SetString("R", "Name", "n");

        GameDataStore.ResetToDefault("R", field);

        Assert.Equal(remaining, TestStore.Saved("R")?.Keys.ToArray());
    }

    [Fact]
    public void CustomValuesAreStoredAsKeyTextsAndReadBackAsRecords()
    {
        var current = new SampleRecord("S1");
        var blank = new SampleRecord("");

        // Only the key text is stored. A read returns the default record itself if that has the
        // saved key; otherwise it builds another record from the key, here with Count 1 from the
        // data file.
        GameDataStore.SetCustom("L", "Ref", current);
        Assert.Equal("S1", TestStore.Saved("L")!["Ref"]);
        Assert.Same(current, GameDataStore.GetCustom("L", "Ref", current));

        var other = GameDataStore.GetCustom("L", "Ref", blank);
        Assert.Equal(("S1", 1), (other!.Key, other.Count));
        Assert.NotSame(current, other);

        // An empty key text names no record, also when it is the default record's own key.
        Assert.Null(GameDataStore.GetCustom("L", "Missing", blank));
        GameDataStore.SetString("L", "Ref", "");
        Assert.Null(GameDataStore.GetCustom("L", "Ref", current));
    }

    [Fact]
    public void GetReportsWhetherTheDataFileHoldsTheKey()
    {
        Assert.True(GameDataStore.Get("S1", out var dict));
        Assert.Equal(1, dict!["Count"]);
        Assert.False(GameDataStore.Get("nobody", out dict));
        Assert.Null(dict);
    }
}
