/*
 * Exercises reference fields, whose value is another record, through loading, cloning, resetting
 * and updating. Two tables drive the theories: References lists fields whose target the data file
 * names, EmptyReferences lists fields it leaves without one, and both pair a factory for the
 * holding record with a getter for the field. Separate facts walk from a season pass or an earning
 * table through the records below it and check which saved values remain. ItemKeyOf and Values
 * support the comparisons, the first by reading item keys and the second by reducing a record to
 * its own data.
 */
using System.Reflection;
using System.Text.Json;

namespace GameData.Tests.Events;

/// <summary>How the event and shop records load, clone, reset and update the records they reference.</summary>
[Collection(StoreCollection.Name)]
public sealed class ReferenceTests : EventsDataTest
{
    /// <summary>One reference field: the record holding it and how to read the field.</summary>
    private sealed record Reference(string ItemKey, string Field, Func<DataRecord> Create, Func<DataRecord, DataRecord?> Get);

    /// <summary>
    /// Both lambdas share T, so a row cannot pair one record's factory with another record's
    /// getter. The record is built only when Create is called, by which time the base constructor
    /// has loaded the store.
    /// </summary>
    private static Reference Of<T>(string itemKey, string field, Func<string, T> create, Func<T, DataRecord?> get) where T : DataRecord =>
        new(itemKey, field, () => create(itemKey), r => get((T)r));

    /// <summary>
    /// The dictionary key only names the test case. TargetKey repeats the value of that field in
    /// the data file's entry.
    /// </summary>
    private static readonly Dictionary<string, (Reference Reference, string TargetKey)> References = new()
    {
        ["LobbyEvent.IngameEarnType"] = (Of("Event_Spring", "IngameEarnType", k => new LobbyEventRecord(k), r => r.IngameEarnType), "Earn_Normal"),
        ["LobbyEvent.IngameSpecialEarnType"] = (Of("Event_Spring", "IngameSpecialEarnType", k => new LobbyEventRecord(k), r => r.IngameSpecialEarnType), "Earn_Special"),
        ["LobbyEventIngameEarn.SpawnItem"] = (Of("Earn_Normal", "SpawnItem", k => new LobbyEventIngameEarnRecord(k), r => r.SpawnItem), "Item_Spawn"),
        ["LobbyEventIngameEarn.FlowerMysterySpawnItem"] = (Of("Earn_Normal", "FlowerMysterySpawnItem", k => new LobbyEventIngameEarnRecord(k), r => r.FlowerMysterySpawnItem), "Item_Mystery"),
        ["LobbyEventShop.LobbyObject"] = (Of("Shop_Tree", "LobbyObject", k => new LobbyEventShopRecord(k), r => r.LobbyObject), "Object_Tree"),
        ["LobbyEventPremiumShop.LobbyObject"] = (Of("Premium_Tree", "LobbyObject", k => new LobbyEventPremiumShopRecord(k), r => r.LobbyObject), "Object_Tree"),
        ["SeasonPass.Inapp"] = (Of("Pass_Summer", "Inapp", k => new SeasonPassRecord(k), r => r.Inapp), "InApp_Pass"),
        ["SeasonPass.LobbyEvent"] = (Of("Pass_Summer", "LobbyEvent", k => new SeasonPassRecord(k), r => r.LobbyEvent), "Event_Spring"),
        ["SeasonPass.ShopTabOrder"] = (Of("Pass_Summer", "ShopTabOrder", k => new SeasonPassRecord(k), r => r.ShopTabOrder), "Base_Tab"),
        ["Shop_InApp.GuildReward"] = (Of("InApp_Pass", "GuildReward", k => new Shop_InAppRecord(k), r => r.GuildReward), "Guild_Pack"),
    };

    public static TheoryData<string> ReferenceNames => new(References.Keys);

    [Theory]
    [MemberData(nameof(ReferenceNames))]
    public void LoadingBuildsTheTargetTheDataFileNames(string name)
    {
        var (reference, targetKey) = References[name];

        var target = reference.Get(reference.Create());

        Assert.NotNull(target);
        // The target is typed as DataRecord here, so Key is its item key even where the schema has
        // a Key column.
        Assert.Equal(targetKey, target.Key);
        // Looking the key up under the target's own schema name shows that the record type fits
        // the entry it was built from.
        Assert.Contains(targetKey, GameDataStore.dataKeysBySchema[target.SchemaName()]);
    }

    [Theory]
    [MemberData(nameof(ReferenceNames))]
    public void AShallowCloneSharesTheTargetAndADeepCloneCopiesIt(string name)
    {
        var (reference, targetKey) = References[name];
        var record = reference.Create();
        var target = reference.Get(record)!;

        var shallow = record.ShallowClone();
        // The shared target keeps its key, so the clone's new entry in the saved data names the
        // same target as the source.
        Assert.Same(target, reference.Get(shallow));
        Assert.Equal(targetKey, Saved(shallow.Key, reference.Field));

        var deep = record.DeepClone();
        var copy = reference.Get(deep)!;
        // A deep clone needs both halves: a new target object under a new key, and that new key
        // saved in the clone's field. With the old key saved, a reload would lead back to the
        // source's target.
        Assert.NotSame(target, copy);
        Assert.Equal(36, copy.Key.Length);
        Assert.NotEqual(targetKey, copy.Key);
        Assert.Equal(copy.Key, Saved(deep.Key, reference.Field));
        // Keys of nested references differ between the copies, so Values leaves those fields out
        // and compares the rest.
        Assert.Equal(Values(target), Values(copy));
        Assert.Same(target, reference.Get(record));
    }

    // The target's own "Key" column is data: an empty one must not make the clone share the
    // target as if it were the blank record at the end of a chain.
    [Theory]
    [MemberData(nameof(ReferenceNames))]
    public void ADeepCloneCopiesATargetWhoseKeyColumnIsEmpty(string name)
    {
        var (reference, targetKey) = References[name];
        var record = reference.Create();
        var target = reference.Get(record)!;
        // DeclaredOnly keeps the item key inherited from DataRecord out of the lookup. A target
        // without a Key column, such as Shop_Guild, gives null, and its row then runs as a plain
        // deep clone.
        var keyColumn = target.GetType().GetProperty("Key", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        keyColumn?.SetValue(target, "");

        var copy = reference.Get(record.DeepClone())!;

        Assert.NotSame(target, copy);
        Assert.NotEqual(targetKey, copy.Key);
        Assert.Equal(36, copy.Key.Length);
    }

    [Fact]
    public void ADeepCloneOfASeasonPassCopiesTheWholeGraph()
    {
        var pass = new SeasonPassRecord("Pass_Summer");

        var clone = pass.DeepClone();

        // The three checks follow separate paths down to the third level: pass to product to guild
        // pack, and pass to event to earning table to item.
        Assert.NotSame(pass.Inapp!.GuildReward, clone.Inapp!.GuildReward);
        Assert.NotSame(pass.LobbyEvent!.IngameEarnType, clone.LobbyEvent!.IngameEarnType);
        Assert.NotSame(pass.LobbyEvent.IngameEarnType!.SpawnItem, clone.LobbyEvent.IngameEarnType!.SpawnItem);
        Assert.Equal("guild-pack", clone.Inapp.GuildReward!.DataKey);
    }

    [Fact]
    public void ResetAllOfASeasonPassDropsTheSavedValuesOfEveryRecordItReaches()
    {
        var pass = new SeasonPassRecord("Pass_Summer");
        pass.Name = "renamed";
        pass.Inapp!.PurchaseCount = 5;
        // Add changes the list without passing through a property setter, hence the explicit
        // Set_ItemCount call after it.
        pass.Inapp.GuildReward!.ItemCount!.Add(3);
        pass.Inapp.GuildReward.Set_ItemCount();
        pass.LobbyEvent!.Index = 99;
        pass.LobbyEvent.IngameEarnType!.MergeChance = 0.75f;
        // This setter replaces the target itself, so the reset has to bring back Base_Tab and not
        // merely clear values on the record held at that moment.
        pass.ShopTabOrder = new Shop_BaseRecord("Base_Other");

        pass.ResetAll();

        // The pairs cover the pass and the records one, two and three steps away from it, so a
        // reset that stops early fails on a named field.
        foreach (var (itemKey, field) in new[]
                 {
                     ("Pass_Summer", "Name"), ("Pass_Summer", "ShopTabOrder"), ("InApp_Pass", "PurchaseCount"),
                     ("Guild_Pack", "ItemCount"), ("Event_Spring", "Index"), ("Earn_Normal", "MergeChance"),
                 })
            Assert.False(HasSaved(itemKey, field), $"{itemKey}.{field} is still saved");
        Assert.Equal("summer", pass.Name);
        Assert.Equal("Base_Tab", ItemKeyOf(pass.ShopTabOrder));
        // The list must be back at the file's [1, 2], without the 3 added above.
        Assert.Equal([1, 2], pass.Inapp!.GuildReward!.ItemCount);
    }

    [Fact]
    public void ResetAllOfAnEarningTableRebuildsItsItemsFromTheDataFile()
    {
        var earn = new LobbyEventIngameEarnRecord("Earn_Normal");
        // Level 5 is saved on Item_Spawn before another item takes its place in the field. The
        // reset must therefore reach the item named by the data file, not the one it finds in the
        // field.
        earn.SpawnItem!.Level = 5;
        var other = new ItemRecord("Item_Other") { Level = 9 };
        earn.SpawnItem = other;

        earn.ResetAll();

        Assert.NotSame(other, earn.SpawnItem);
        Assert.Equal(("Item_Spawn", 1), (ItemKeyOf(earn.SpawnItem), earn.SpawnItem!.Level));
        Assert.False(HasSaved("Item_Spawn", "Level"));
        Assert.False(HasSaved("Earn_Normal", "SpawnItem"));
        // The replaced item is no longer reachable after the reset, and its saved level of 9 has
        // to stay.
        Assert.Equal(9, Saved("Item_Other", "Level"));
    }

    // A season pass may come without an in-app product: cloning and updating it goes on with
    // the references it has instead of failing half-way through.
    [Fact]
    public void ASeasonPassWithoutAnInAppProductClonesAndUpdatesTheRest()
    {
        var pass = new SeasonPassRecord("Pass_NoInapp");

        // With Inapp null, the update must pass over it and still complete; the deep clone below
        // must do likewise.
        pass.UpdateCustomItems(rebuildKeyList: true);
        var clone = pass.DeepClone();

        Assert.NotSame(pass.LobbyEvent, clone.LobbyEvent);
        Assert.NotSame(pass.ShopTabOrder, clone.ShopTabOrder);
        // The saved fields must name the new copies, read here by item key because both targets
        // also have a Key column.
        Assert.Equal(ItemKeyOf(clone.LobbyEvent), Saved(clone.Key, "LobbyEvent"));
        Assert.Equal(ItemKeyOf(clone.ShopTabOrder), Saved(clone.Key, "ShopTabOrder"));
    }

    /// <summary>References that neither the data file nor the saved data name, with the reset of that one field.</summary>
    private static readonly Dictionary<string, (Reference Reference, Action<DataRecord> ResetField)> EmptyReferences = new()
    {
        ["SeasonPass.Inapp"] = (Of("Pass_NoInapp", "Inapp", k => new SeasonPassRecord(k), r => r.Inapp), r => ((SeasonPassRecord)r).Reset_Inapp()),
        ["LobbyEventShop.LobbyObject"] = (Of("Shop_NoObject", "LobbyObject", k => new LobbyEventShopRecord(k), r => r.LobbyObject),
            r => ((LobbyEventShopRecord)r).Reset_LobbyObject()),
        ["LobbyEventIngameEarn.SpawnItem"] = (Of("Earn_Special", "SpawnItem", k => new LobbyEventIngameEarnRecord(k), r => r.SpawnItem),
            r => ((LobbyEventIngameEarnRecord)r).Reset_SpawnItem()),
        ["Shop_InApp.GuildReward"] = (Of("InApp_NoKey", "GuildReward", k => new Shop_InAppRecord(k), r => r.GuildReward),
            r => ((Shop_InAppRecord)r).Reset_GuildReward()),
        ["Item.MergeSpawn1"] = (Of("Item_Spawn", "MergeSpawn1", k => new ItemRecord(k), r => r.MergeSpawn1), r => ((ItemRecord)r).Reset_MergeSpawn1()),
        ["Item.MergeSpawn2"] = (Of("Item_Spawn", "MergeSpawn2", k => new ItemRecord(k), r => r.MergeSpawn2), r => ((ItemRecord)r).Reset_MergeSpawn2()),
    };

    public static TheoryData<string> EmptyReferenceNames => new(EmptyReferences.Keys);

    [Theory]
    [MemberData(nameof(EmptyReferenceNames))]
    public void AReferenceTheDataFileLeavesEmptyHoldsNoRecord(string name)
    {
        var reference = EmptyReferences[name].Reference;
        var record = reference.Create();

        Assert.Null(reference.Get(record));
        record.UpdateCustomItems(rebuildKeyList: false);
        Assert.Null(reference.Get(record.ShallowClone()));
        // An empty reference is written as empty text, not left out, so the dictionary still has
        // an entry for the field.
        Assert.Equal("", record.SaveToDict()![reference.Field]);
        // None of the steps above may have saved anything under the empty item key.
        Assert.False(GameDataStore.ModifiedData.ContainsKey(""));
    }

    // A record of the empty key held through a setter is stored as the empty text; every way of
    // loading or resetting the field then gives no record, the same state as after construction.
    [Theory]
    [MemberData(nameof(EmptyReferenceNames))]
    public void ResetsAndReloadsLeaveAnEmptyReferenceWithNoRecord(string name)
    {
        var (reference, resetField) = EmptyReferences[name];
        var record = reference.Create();
        // Reflection finds the setter by the row's field name, so that name must equal the
        // property name; the property type then tells which record class to build.
        var property = record.GetType().GetProperty(reference.Field)!;
        var blank = () => property.SetValue(record, Activator.CreateInstance(property.PropertyType, ""));

        // Each of the three ways back ends with no record in the field, so the blank one is put in
        // again before the next.
        blank();
        Assert.Equal("", Saved(reference.ItemKey, reference.Field));
        // The saved entry exists but is empty text, which must load as null rather than as a
        // record with an empty key.
        record.LoadFromSavedData(reference.ItemKey);
        Assert.Null(reference.Get(record));

        blank();
        resetField(record);
        Assert.Null(reference.Get(record));
        Assert.False(HasSaved(reference.ItemKey, reference.Field));

        blank();
        record.ResetAll();
        Assert.Null(reference.Get(record));
        Assert.False(HasSaved(reference.ItemKey, reference.Field));
        // A newly built record of the same item key must agree, which shows that nothing left in
        // the store brings the blank record back.
        Assert.Null(reference.Get(reference.Create()));
    }

    [Theory]
    [MemberData(nameof(EmptyReferenceNames))]
    public void ADeepCloneKeepsAnEmptyReferenceEmpty(string name)
    {
        var reference = EmptyReferences[name].Reference;

        var clone = reference.Create().DeepClone();

        Assert.Null(reference.Get(clone));
        // The clone saves no entry at all for the field, unlike the empty text that SaveToDict
        // writes for it.
        Assert.False(HasSaved(clone.Key, reference.Field));
    }

    /// <summary>
    /// Taking a DataRecord makes this the item key: for Base_Tab it gives "Base_Tab", where Key on
    /// Shop_BaseRecord gives "base-column". A null reference gives null.
    /// </summary>
    private static string? ItemKeyOf(DataRecord? record) => record?.Key;

    /// <summary>The record's own values as JSON, without its references (whose keys differ between copies).</summary>
    private static string Values(DataRecord record)
    {
        var dict = record.SaveToDict()!;
        // A tag outside the five plain types is the schema name of a reference: GuildReward tagged
        // Shop_Guild is dropped, while a LobbyEvent tagged String stays. ToList finishes the walk
        // over the keys before the loop removes entries from the same dictionary.
        var references = dict.Keys
            .Where(k => k.StartsWith("_gdeType_", StringComparison.Ordinal) && dict[k] is string tag && tag is not ("Bool" or "Int" or "Float" or "String" or "Vector2"))
            .Select(k => k["_gdeType_".Length..])
            .ToList();
        foreach (var field in references) dict.Remove(field);
        // The "_gdeType_" entries of the dropped fields remain, so the text still compares
        // reference types. It also follows the dictionary's order, and lists are compared by their
        // content.
        return JsonSerializer.Serialize(dict);
    }
}
