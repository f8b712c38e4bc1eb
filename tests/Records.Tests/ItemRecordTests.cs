/*
 * Tests item records and the records they refer to, mostly on the fixture file items.json.
 * Building an ItemRecord also builds the records its reference fields name, so one constructor
 * call can load a whole merge chain; deep cloning and resetting follow the same links. Changes go
 * into the shared store as saved fields over the data file, and the test class's constructor
 * reloads that store before each test so that nothing carries over. A closing theory checks the
 * field lists of the related record types.
 */
using Kx.Constant;

namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed class ItemRecordTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "items.json");

    /// <summary>
    /// The names stand in the order in which SaveToDict writes them, and the clone test lines them
    /// up with its copies, so a new reference has to go in the same place in each.
    /// </summary>
    private static readonly string[] References =
        ["MergeSpawn1", "MergeSpawn2", "Chest", "DisposableProduct", "ReachingProduct", "SelfReachingProduct", "ItemTap", "ItemMixer"];

    public ItemRecordTests() => GameDataReader.LoadFiles(FixturePath);

    [Fact]
    public void LoadingAnItemBuildsItsWholeMergeChainWithTheRecordsOfEachItem()
    {
        var item = new ItemRecord("Gold_01");

        var chain = new[] { item, item.MergeSpawn1!, item.MergeSpawn1!.MergeSpawn1! };
        Assert.Equal(["Gold_01", "Gold_02", "Gold_03"], chain.Select(i => i.Key));
        Assert.Equal(["Chest_1", "Chest_2", "Chest_3"], chain.Select(i => i.Chest!.Key));
        Assert.Equal([60, 120, 300], chain.Select(i => i.Chest!.OpenTime));
        Assert.Equal(["Disposable_1", "Disposable_2", "Disposable_3"], chain.Select(i => i.DisposableProduct!.Key));
        Assert.Equal([10, 20, 30], chain.Select(i => i.ReachingProduct!.MaxAmount));
        // SelfReachingProduct has a key of its own, apart from ReachingProduct: Gold_03 names
        // Reaching_3 for the one and Reaching_1 for the other, hence 30 above and 10 here.
        Assert.Equal([20, 30, 10], chain.Select(i => i.SelfReachingProduct!.MaxAmount));
        Assert.Equal([1, 2, 3], chain.Select(i => i.ItemTap!.Gold));
        Assert.Equal(["Mixer_1", "Mixer_2", "Mixer_3"], chain.Select(i => i.ItemMixer!.Key));
        Assert.NotSame(item.ReachingProduct, item.MergeSpawn1.SelfReachingProduct);

        // The chain ends where the data file gives an empty key: there is no record, not a blank one.
        Assert.Null(item.MergeSpawn2);
        Assert.Null(chain[2].MergeSpawn1);
        Assert.Null(chain[2].MergeSpawn2);
        Assert.False(GameDataStore.ModifiedData.ContainsKey(""));
    }

    /// <summary>
    /// The value is a sum worked out at each read: Gold_01 has Type 30 and Level 1, which gives 31,
    /// and raising Level to 5 gives 35. An item without data reads as None.
    /// </summary>
    [Fact]
    public void ItemTypeIsTypePlusLevelOnEachRead()
    {
        var item = new ItemRecord("Gold_01");
        Assert.Equal((ItemType)31, item.ItemType);

        item.Level = 5;
        Assert.Equal((ItemType)35, item.ItemType);
        Assert.Equal(ItemType.None, new ItemRecord("unknown").ItemType);
    }

    [Fact]
    public void MergeSpawnDataYieldsTheHeldRecordsAndReadsEachFieldWhenReached()
    {
        var last = new ItemRecord("Gold_03");
        Assert.Empty(last.GetAllMergeSpawnData());

        var item = new ItemRecord("Gold_01");
        var spawns = item.GetAllMergeSpawnData();
        using var walk = spawns.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Equal("Gold_02", walk.Current.Key);
        // The walk has handed out Gold_02 and is paused before MergeSpawn2, which is still null.
        // Setting it now counts, because the field is read only when the walk gets there;
        // collecting both up front would end the walk after one record.
        item.MergeSpawn2 = last;
        Assert.True(walk.MoveNext());
        Assert.Same(last, walk.Current);
        Assert.False(walk.MoveNext());

        Assert.Empty(new ItemRecord("unknown").GetAllMergeSpawnData());
    }

    [Fact]
    public void SettingAMergeSpawnWritesOnlyAnotherRecordsKey()
    {
        var item = new ItemRecord("Gold_01");

        // Assigning the record already held must not create a saved entry, which would shadow the
        // data file for no change.
        item.MergeSpawn1 = item.MergeSpawn1;
        Assert.Empty(TestStore.SavedFields("Gold_01"));

        item.MergeSpawn1 = new ItemRecord("Gold_03");
        Assert.Equal(new Dictionary<string, object?> { ["MergeSpawn1"] = "Gold_03" }, TestStore.SavedFields("Gold_01"));
        Assert.Equal("Gold_03", new ItemRecord("Gold_01").MergeSpawn1!.Key);
    }

    [Fact]
    public void DeepCloneCopiesEveryReferenceUnderNewKeysAndTheChainDeeply()
    {
        var item = new ItemRecord("Gold_01");

        var shallow = item.ShallowClone();
        var deep = item.DeepClone();

        Assert.Same(item.Chest, shallow.Chest);
        Assert.Same(item.MergeSpawn1, shallow.MergeSpawn1);
        // This item has no MergeSpawn2: the clone has none either.
        Assert.Null(item.MergeSpawn2);
        Assert.Null(deep.MergeSpawn2);
        // Both arrays follow the order of References without MergeSpawn2. Zip pairs them by
        // position, and the saved keys are compared in that same order further down.
        DataRecord[] sources = [item.MergeSpawn1!, item.Chest!, item.DisposableProduct!, item.ReachingProduct!,
            item.SelfReachingProduct!, item.ItemTap!, item.ItemMixer!];
        DataRecord[] copies = [deep.MergeSpawn1!, deep.Chest!, deep.DisposableProduct!, deep.ReachingProduct!,
            deep.SelfReachingProduct!, deep.ItemTap!, deep.ItemMixer!];
        Assert.All(sources.Zip(copies), pair =>
        {
            Assert.NotSame(pair.First, pair.Second);
            Assert.NotEqual(pair.First.Key, pair.Second.Key);
            Assert.Equal(Values(pair.First), Values(pair.Second));
        });
        // This looks one link further down the chain: the copy of Gold_03 has the same name under
        // another key, so deep cloning does not stop at the direct references.
        Assert.Equal("gold 3", deep.MergeSpawn1!.MergeSpawn1!.Name);
        Assert.NotEqual("Gold_03", deep.MergeSpawn1.MergeSpawn1.Key);
        Assert.Equal(300, deep.MergeSpawn1.MergeSpawn1.Chest!.OpenTime);

        var saved = TestStore.SavedFields(deep.Key);
        // The clone's saved entry must name the copies; with the source's keys in it, a clone
        // built again from its key would lead back to the source's records.
        Assert.Equal(copies.Select(c => (object?)c.Key), References.Where(f => f != "MergeSpawn2").Select(f => saved[f]));
        Assert.False(saved.ContainsKey("MergeSpawn2"));
        Assert.Equal("Gold_02", new ItemRecord("Gold_01").MergeSpawn1!.Key);
    }

    [Fact]
    public void ResetAllOfAnItemResetsItsMergeChain()
    {
        var item = new ItemRecord("Gold_01");
        // The changes are spread over three items and one chest, so a reset that stops early in
        // the chain leaves at least one of them saved.
        item.SaleGold = 100;
        item.MergeSpawn1!.SaleGold = 200;
        item.MergeSpawn1.MergeSpawn1!.Name = "renamed";
        item.MergeSpawn1.Chest!.OpenTime = 1;

        item.ResetAll();

        Assert.All(["Gold_01", "Gold_02", "Gold_03", "Chest_2"], key => Assert.Empty(TestStore.SavedFields(key)));
        Assert.Equal((1, 2, "gold 3", 120),
            (item.SaleGold, item.MergeSpawn1!.SaleGold, item.MergeSpawn1.MergeSpawn1!.Name, item.MergeSpawn1.Chest!.OpenTime));
        Assert.Null(item.MergeSpawn1.MergeSpawn1.MergeSpawn1);
        Assert.Null(item.MergeSpawn2);
    }

    [Fact]
    public void SaveToDictWritesTheTwentyValuesThenTheReferencesTaggedWithTheirSchemas()
    {
        var dict = new ItemRecord("Gold_03").SaveToDict();

        // The 41 skipped entries are the schema name plus a value and a type tag for each of the
        // 20 plain fields: 1 + 20 * 2. What is left is eight references in 16 entries. Empty
        // references are still written, with nothing after the equals sign.
        var references = dict.Skip(41).Select(e => $"{e.Key}={e.Value}");
        Assert.Equal(
            ["MergeSpawn1=", "_gdeType_MergeSpawn1=Item", "MergeSpawn2=", "_gdeType_MergeSpawn2=Item",
             "Chest=Chest_3", "_gdeType_Chest=Chest", "DisposableProduct=Disposable_3", "_gdeType_DisposableProduct=DisposableProduct",
             "ReachingProduct=Reaching_3", "_gdeType_ReachingProduct=ReachingProduct",
             "SelfReachingProduct=Reaching_1", "_gdeType_SelfReachingProduct=ReachingProduct",
             "ItemTap=Tap_3", "_gdeType_ItemTap=ItemTap", "ItemMixer=Mixer_3", "_gdeType_ItemMixer=ItemMixer"],
            references);
        Assert.Equal(("Item", "Int", 30, "String", "gold 3"),
            (dict["_gdeSchema"], dict["_gdeType_Type"], dict["Type"], dict["_gdeType_Name"], dict["Name"]));
    }

    /// <summary>
    /// Construction starts at Loop_2, goes on to Loop_3 and from there through MergeSpawn2 to
    /// Loop_1, which names Loop_2 again while that is still being built. Without a check the
    /// constructors would nest until the stack ran out. The reported path begins and ends with the
    /// repeated key.
    /// </summary>
    [Fact]
    public void MergeChainThatLoopsBackFailsWithTheCycleError()
    {
        TestStore.Load("""
            {
              'Loop_1': { '_gdeSchema': 'Item', 'MergeSpawn1': 'Loop_2' },
              'Loop_2': { '_gdeSchema': 'Item', 'MergeSpawn1': 'Loop_3' },
              'Loop_3': { '_gdeSchema': 'Item', 'MergeSpawn2': 'Loop_1' }
            }
            """);

        var error = Assert.Throws<RecordCycleException>(() => new ItemRecord("Loop_2"));

        Assert.Equal(["Loop_2", "Loop_3", "Loop_1", "Loop_2"], error.Cycle);
        Assert.Equal("Record references form a cycle: Loop_2 -> Loop_3 -> Loop_1 -> Loop_2", error.Message);
    }

    /// <summary>The record's saved form without its references, which name other keys in a clone.</summary>
    private static IEnumerable<KeyValuePair<string, object?>> Values(DataRecord record) =>
        record.SaveToDict()!.Where(e => record is not ItemRecord || !References.Any(r => e.Key.EndsWith(r, StringComparison.Ordinal)));

    /// <summary>
    /// Each row holds a function instead of a record, because building a record registers its key
    /// in the store. Run inside the test, it comes after the constructor's load, which would
    /// otherwise replace the store and lose the key.
    /// </summary>
    public static TheoryData<Func<DataRecord>, string[]> Declarations => new()
    {
        { () => new ItemRecord("x"), ["Type", "Level", "SaleConform", "SaleGold", "UnlockJewel", "BubbleSpawnPer", "BubbleUnlockJewel",
            "InfoUnlockCoin", "TimerChange", "TimerChangeSpeedUpJewel", "IsSeasonPassReward", "LobbyEventPoint", "PeriodicalEventPoint",
            "BubbleUnlockType", "IsLevelUp", "IsNotUse", "Name", "Merge", "TimerChangeTarget", "EventKey", "MergeSpawn1", "MergeSpawn2",
            "Chest", "DisposableProduct", "ReachingProduct", "SelfReachingProduct", "ItemTap", "ItemMixer"] },
        { () => new ReachingProductRecord("x"), ["SpeedUpAd", "MaxAmount", "Name", "ChargeTime", "SpeedUpJewel", "ChargeAmount", "Probability", "Items"] },
        { () => new DisposableProductRecord("x"), ["UseEnergy", "IsLock", "SpeedUpAd", "ChargeTime", "SpeedUpJewel", "Amount", "Name",
            "ConsumedProbability", "ConsumedProbability2", "Probability", "Consumed", "Consumed2", "Items"] },
        { () => new ChestRecord("x"), ["SpeedUpAd", "OpenTime", "SpeedUpJewel", "Amount", "Name", "Probability", "Items"] },
        { () => new ReachingProduceObjectRecord("x"), ["Index", "ChargeTime", "MaxAmount", "Key", "MapArea", "ItemCount", "Probability", "MaxItemAmount", "ItemKey"] },
        { () => new ItemTapRecord("x"), ["Gold", "Jewel", "TimeSkip", "Energy", "XP", "TimeBooster", "Event_XP", "HalloweenXP", "Winter21XP",
            "SeasonXP", "LobbyEventXP", "LobbyEventKey"] },
        { () => new ItemMixerRecord("x"), ["Merge", "NeedCount", "NeedItem"] },
        { () => new ItemCategoryRecord("x"), ["CollectionJewel", "Key", "NameKey", "DescriptionKey", "LobbyEvent"] },
        { () => new InventoryRecord("x"), ["Amount", "Gold"] },
        { () => new AdditionalItemRewardRecord("x"), ["Id", "ConditionQuestId", "RewardCount", "RewardItems"] },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void EveryRecordHasItsSchemasFieldsInDeclarationOrder(Func<DataRecord> create, string[] fields)
    {
        var record = create();
        var dict = record.SaveToDict()!;

        Assert.Equal(record.SchemaName(), dict["_gdeSchema"]);
        // The schema entry and the type tags share the _gde prefix, so dropping these leaves the
        // plain field names in the order they were written.
        Assert.Equal(fields, dict.Keys.Where(k => !k.StartsWith("_gde", StringComparison.Ordinal)));
        Assert.Contains("x", GameDataStore.dataKeysBySchema[record.SchemaName()]);
    }
}
