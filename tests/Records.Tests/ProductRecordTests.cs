/*
 * Checks the product records, whose item keys and weights sit in two parallel lists that are
 * walked as pairs, along with their per-order tables, speed-up flag and saved form. The
 * constructor loads the items fixture before each test, and the tests build records by key from
 * the store. Weighted sequences go through Walk, which turns them into one line of text, so a row
 * can show both the pairs and the place where the walk breaks off.
 */
namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed class ProductRecordTests
{
    public ProductRecordTests() => GameDataReader.LoadFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "items.json"));

    /// <summary>
    /// The key list sets the length: ["A"] with three weights stops after A:5, and no keys give no
    /// pairs even when weights exist. Running out of weights is the error, so ["A"] with null
    /// weights fails at its first position.
    /// </summary>
    public static TheoryData<string[]?, int[]?, string> Sequences => new()
    {
        // Items, Probability, the walk ("!" marks the range error raised at that position)
        { ["A", "B"], [70, 30], "A:70 B:30" },
        { [], [1, 2], "" },
        { ["A"], [5, 6, 7], "A:5" },
        { ["A", "B"], [0], "A:0 !" },
        { ["A"], null, "!" },
        { null, [1], "" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void WeightedSequencesPairKeysWithWeightsUpToTheKeyListsLength(string[]? items, int[]? weights, string walk)
    {
        // Opened before the record is built, so the empty check at the end covers the build, both
        // assignments and the walk, including rows that end in the range error.
        using var log = new Pellory.Engine.Log.MemoryLogSink(currentFlowOnly: true);
        var producer = new ReachingProductRecord("fresh")
        {
            Items = items?.ToList(),
            Probability = weights?.ToList(),
        };

        Assert.Equal(walk, Walk(producer.GetProducts()));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void EachRecordPairsItsOwnListsAndTheWalkSeesLaterChanges()
    {
        var disposable = new DisposableProductRecord("Disposable_1");
        var chest = new ChestRecord("Chest_2");

        Assert.Equal("Gold_01:1", Walk(disposable.GetProducts()));
        Assert.Equal("Gold_02:2", Walk(disposable.GetConsumed()));
        Assert.Equal("Gold_03:3 Gold_01:4", Walk(disposable.GetConsumed2()));
        Assert.Equal("Gold_01:70 Gold_02:30", Walk(chest.GetProducts()));

        // The sequence is taken before both lists are replaced but walked afterwards. X:9 shows
        // that the lists are read during the walk, not when GetProducts is called.
        var products = chest.GetProducts();
        chest.Items = ["X"];
        chest.Probability = [9];
        Assert.Equal("X:9", Walk(products));
    }

    [Fact]
    public void PerOrderTablesReadChargeTimeAndSpeedUpJewelAtTheOrder()
    {
        var producer = new ReachingProductRecord("Reaching_1");

        // Orders count from zero: with three orders, 2 is the last valid one and 3 throws. A
        // record without orders throws even at 0.
        Assert.Equal(3, producer.MaxOrderCount);
        Assert.Equal((300, 2), (producer.GetChargeTime(2), producer.GetSpeedUpJewel(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => producer.GetChargeTime(3));
        Assert.Equal(0, new ReachingProductRecord("Reaching_3").MaxOrderCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReachingProductRecord("Reaching_3").GetSpeedUpJewel(0));
    }

    [Fact]
    public void SpeedUpByAdvertisementFollowsTheFieldIncludingItsSavedValue()
    {
        Assert.True(new ChestRecord("Chest_3").IsPossibleSpeedUpAd);
        Assert.False(new ReachingProductRecord("Reaching_1").IsPossibleSpeedUpAd);

        // Saved before the records are built. One value is a bool and the other the text "True",
        // and both must read as true.
        GameDataStore.SetBool("Reaching_1", ReachingProductRecord.SpeedUpAdKey, true);
        GameDataStore.SetString("Disposable_1", DisposableProductRecord.SpeedUpAdKey, "True");

        ISpeedUpAd[] records = [new ReachingProductRecord("Reaching_1"), new DisposableProductRecord("Disposable_1")];
        Assert.All(records, r => Assert.True(r.IsPossibleSpeedUpAd));
    }

    [Fact]
    public void SmallRecordsSaveAsTheirPartShows()
    {
        Assert.Equal(
            [("_gdeSchema", (object?)"Inventory"), ("_gdeType_Amount", "Int"), ("Amount", 3), ("_gdeType_Gold", "Int"), ("Gold", 0)],
            new InventoryRecord("Inventory_1").SaveToDict().Select(e => (e.Key, e.Value)));

        var mixer = new ItemMixerRecord("Mixer_2").SaveToDict();
        Assert.Equal((1, 1), (mixer["_gdeIsList_NeedCount"], mixer["_gdeIsList_NeedItem"]));
        Assert.Equal(new List<string>(), mixer["NeedItem"]);
        Assert.Equal(new List<int> { 3 }, mixer["NeedCount"]);
    }

    [Fact]
    public void CategoryKeyColumnIsSavedUnderTheItemKey()
    {
        var category = new ItemCategoryRecord("Category_1");
        Assert.Equal("gold", category.Key);

        // ItemCategoryRecord has its own Key column, so the item key is reached only through the
        // base type. The new value must land under Category_1 and must not open an entry named
        // silver.
        category.Key = "silver";

        Assert.Equal("Category_1", ((DataRecord)category).Key);
        Assert.Equal(new Dictionary<string, object?> { ["Key"] = "silver" }, TestStore.SavedFields("Category_1"));
        Assert.False(GameDataStore.ModifiedData.ContainsKey("silver"));
    }

    private static string Walk(IEnumerable<(string Key, float Weight)> sequence)
    {
        // Declared outside the try so that pairs read before the error stay in the result, as in
        // "A:0 !".
        var parts = new List<string>();
        try
        {
            foreach (var (key, weight) in sequence) parts.Add($"{key}:{weight}");
        }
        catch (ArgumentOutOfRangeException)
        {
            parts.Add("!");
        }
        return string.Join(" ", parts);
    }
}
