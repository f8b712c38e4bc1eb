using System.Numerics;
using System.Text;
using System.Text.Json;

namespace GameData.Tests;

/// <summary>
/// A large data file is read in pieces on several threads, each from a place that looks like the
/// start of an item. Whatever the bytes, that must give what reading the file whole gives: the
/// same items, or the same fault at the same place. Each probe is put into a small file, which is
/// read whole, and into the middle of a large one; the two outcomes are compared. The files are
/// read in a set number of pieces, so that pieces are read on a machine with one processor too.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class PieceReadingTests
{
    /// <summary>About 2.5 MB of items: large enough for <see cref="Pieces"/> pieces.</summary>
    private const int LargeFillerCount = 40_000;

    private const int SmallFillerCount = 20;

    /// <summary>The pieces a large file is read in: their starts fall near a quarter, a half and three quarters of it.</summary>
    private const int Pieces = 4;

    private static string Filler(int i, bool trap) => trap
        // A field holding an object followed by another looks just like the start of an item.
        ? $"\"K{i}\": {{ \"_gdeSchema\": \"Sample\", \"Count\": {i}, \"Pos\": {{ \"x\": {i} }}, \"Pos2\": {{ \"y\": 2 }}, \"Name\": \"n{i}\" }},\n"
        : $"\"K{i}\": {{ \"_gdeSchema\": \"Sample\", \"Count\": {i}, \"Name\": \"n{i}\", \"Tags\": [\"a\", \"b\"] }},\n";

    /// <summary>
    /// The file: fillers K0 to K(count - 1) with <paramref name="probe"/> after the filler at
    /// <paramref name="probeAt"/>, then "Last" and <paramref name="ending"/>. Every
    /// <paramref name="trapEvery"/>th filler, if any, holds a place that looks like an item's start.
    /// </summary>
    private static string File(int count, int probeAt, string probe, string ending = "\n}", int trapEvery = 0, string head = "{\n")
    {
        var json = new StringBuilder(head, count * 80);
        for (var i = 0; i < count; i++)
        {
            json.Append(Filler(i, trapEvery > 0 && i % trapEvery == 0));
            if (i == probeAt) json.Append(probe).Append('\n');
        }
        return json.Append("\"Last\": { \"_gdeSchema\": \"Link\" }").Append(ending).ToString();
    }

    private static string Deep(int arrays) => new string('[', arrays) + new string(']', arrays);

    public static TheoryData<string> Probes => new()
    {
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 7, \"Name\": \"a}, \\\"K1\\\": {\" },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Pos\": { \"x\": 1 }, \"Pos2\": { \"y\": { \"z\": 3 } } },",
        // A false start whose object reads as an item.
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Pos\": { \"x\": 1 }, \"Pos2\": { \"_gdeSchema\": \"Sample\", \"Count\": 9 } },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\" },\r\n\t\"Pro\\u0062e2\" :\t{\"_gdeSchema\":\"Sample\",\"Count\":2,},",
        "// a comment between items\n\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1 },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1, \"Count\": 2 },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1 }",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1 },,",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1e39 },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Name\": \"\\ud800\" },",
        "\"Probe\": { \"Count\": 3 },",
        "\"Probe\": [1, 2],",
        "\"Probe\" { \"_gdeSchema\": \"Sample\" },",
        "\"K5\": { \"_gdeSchema\": \"Sample\", \"Count\": 5 },",
        // A repeat shows only once its object or the whole file has been read, yet comes first.
        "\"K5\": { \"_gdeSchema\": \"Sample\", \"Count\": 1e39 },",
        "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Count\": 1, \"Count\": 2, \"Rate\": 1e39 },",
        $"\"Probe\": {{ \"_gdeSchema\": \"Sample\", \"Deep\": {Deep(62)} }},",
        $"\"Probe\": {{ \"_gdeSchema\": \"Sample\", \"Deep\": {Deep(63)} }},",
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void AProbeInTheMiddleOfALargeFileGivesWhatItGivesInASmallOne(string probe)
    {
        var small = Outcome(File(SmallFillerCount, SmallFillerCount / 2, probe));
        foreach (var probeAt in new[] { LargeFillerCount / 4, LargeFillerCount / 2, LargeFillerCount * 3 / 4 })
        {
            var large = Outcome(File(LargeFillerCount, probeAt, probe));
            Assert.Equal(small.Fault is null, large.Fault is null);
            if (small.Fault is not null)
            {
                // The large file has more lines before the probe; the rest of the fault is the same.
                var shift = probeAt - SmallFillerCount / 2;
                Assert.Equal((small.Fault.Line + shift, small.Fault.Column, small.Fault.ItemKey, Problem(small.Fault)),
                    (large.Fault!.Line, large.Fault.Column, large.Fault.ItemKey, Problem(large.Fault)));
                continue;
            }
            Assert.Equal(LargeFillerCount + small.Items.Count - SmallFillerCount, large.Items.Count);
            foreach (var (key, item) in small.Items.Where(e => !e.Key.StartsWith('K')))
                Assert.Equal(Json(item), Json(large.Items[key]));
        }
    }

    /// <summary>Head, ending, and whether a large file that loads is read in pieces (a comment leaves it to the whole-file reader).</summary>
    public static TheoryData<string, string, bool> Edges => new()
    {
        { "{\n", "\n}", true },
        { "{\n", "\n}\n\n", true },
        { "{\n", ",\n}", true },
        { "{\n", "\n} x", false },
        { "{\n", "\n}}", false },
        { "{\n", "\n},", false },
        { "{\n", "\n} // end", false },
        { "{\n", "", false },
        { "\uFEFF{\n", "\n}", true },
        { "\uFEFF\uFEFF{\n", "\n}", false },
        { "[\n", "\n]", false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void TheEndsOfALargeFileGiveWhatTheyGiveInASmallOne(string head, string ending, bool inPieces)
    {
        const string probe = "\"Probe\": { \"_gdeSchema\": \"Sample\" },";
        var small = Outcome(File(SmallFillerCount, 0, probe, ending, head: head));
        var large = Outcome(File(LargeFillerCount, 0, probe, ending, head: head));

        Assert.Equal(small.Fault is null, large.Fault is null);
        if (small.Fault is null)
        {
            Assert.Equal(LargeFillerCount + 2, large.Items.Count);
            Assert.Equal(inPieces ? Pieces : 1, large.Pieces);
            return;
        }
        Assert.Equal((small.Fault.ItemKey, Problem(small.Fault)), (large.Fault!.ItemKey, Problem(large.Fault)));
    }

    /// <summary>
    /// A plain file, and one in which a third or all of the items offer a false start (a start
    /// that fails is followed by the next likely one), is read in pieces, not whole.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(1)]
    public void EveryItemOfALargeFileIsReadInPiecesInOrderWithItsValues(int trapEvery)
    {
        var pieces = Load(File(LargeFillerCount, -1, "", trapEvery: trapEvery));

        Assert.Equal(Pieces, pieces);
        Assert.Equal([.. Enumerable.Range(0, LargeFillerCount).Select(i => $"K{i}"), "Last"], GameDataStore.masterData!.Keys);
        Assert.Equal(LargeFillerCount, GameDataStore.dataKeysBySchema["Sample"].Count);
        foreach (var i in new[] { 0, 1, 2, 3, 12_345, 20_000, LargeFillerCount - 1 })
        {
            var record = new SampleRecord($"K{i}");
            Assert.Equal((i, $"n{i}"), (record.Count, record.Name));
            Assert.True(GameDataStore.Get($"K{i}", out var item));
            if (trapEvery > 0 && i % trapEvery == 0) Assert.Equal(i, ((IReadOnlyDictionary<string, object?>)item!["Pos"]!)["x"]);
            else Assert.Equal(["a", "b"], record.Tags!);
        }
    }

    /// <summary>The items of every piece share the load's one string of each field name.</summary>
    [Fact]
    public void ItemsInDifferentPiecesShareTheirFieldNames()
    {
        Assert.Equal(Pieces, Load(File(LargeFillerCount, -1, "")));

        var first = ((MasterDictionary)GameDataStore.masterData!["K0"]!).Keys.ToArray();
        foreach (var i in new[] { LargeFillerCount / 2, LargeFillerCount - 1 })
        {
            var names = ((MasterDictionary)GameDataStore.masterData[$"K{i}"]!).Keys.ToArray();
            Assert.Equal(first.Length, names.Length);
            for (var n = 0; n < names.Length; n++) Assert.Same(first[n], names[n]);
        }
    }

    [Fact]
    public void AVector2ListOfALargeFileIsReadLikeAnyOther()
    {
        const string probe = "\"Probe\": { \"_gdeSchema\": \"Sample\", \"Points\": [{ \"x\": 1, \"y\": 2 }, { \"y\": 4, \"x\": 3 }] },";
        Load(File(LargeFillerCount, LargeFillerCount / 2, probe));

        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], new SampleRecord("Probe").Points!);
    }

    /// <summary>Loads the data file in at most <see cref="Pieces"/> pieces; how many it was read in.</summary>
    private static int Load(string json) => GameDataReader.Load(Encoding.UTF8.GetBytes(json), default, "data", "", Pieces);

    private static (GameDataFormatException? Fault, Dictionary<string, object?> Items, int Pieces) Outcome(string json)
    {
        try
        {
            var pieces = Load(json);
            return (null, GameDataStore.masterData!, pieces);
        }
        catch (GameDataFormatException e)
        {
            return (e, [], 0);
        }
    }

    /// <summary>The fault's text after its place.</summary>
    private static string Problem(GameDataFormatException fault) => fault.Message[(fault.Message.IndexOf("):", StringComparison.Ordinal) + 2)..];

    private static string Json(object? value) => JsonSerializer.Serialize(value);
}
