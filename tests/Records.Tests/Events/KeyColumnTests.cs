/*
 * Checks that records with their own Key column keep two values apart: the column, seen through
 * the concrete type, and the item key, seen through DataRecord. The Records table wraps typed
 * accessors in delegates over DataRecord, so one theory can run the same read, write and clone
 * steps on each row. A separate fact checks which of the two values a reference field saves.
 */
namespace GameData.Tests.Events;

/// <summary>A schema's own "Key" column is data; reached as a <see cref="DataRecord"/>, <c>Key</c> is the item key.</summary>
[Collection(StoreCollection.Name)]
public sealed class KeyColumnTests : EventsDataTest
{
    /// <summary>
    /// Get and Set reach the column, while Key on a DataRecord variable reaches the item key,
    /// because C# picks the property by the variable's static type.
    /// </summary>
    private sealed record Keyed(string ItemKey, string Column, Func<DataRecord> Create, Func<DataRecord, string?> Get, Action<DataRecord, string> Set);

    /// <summary>
    /// The lambdas passed in are bound against T, so their r.Key is the column; the casts only
    /// bring a DataRecord back to T.
    /// </summary>
    private static Keyed Of<T>(string itemKey, string column, Func<string, T> create, Func<T, string?> get, Action<T, string> set)
        where T : DataRecord =>
        new(itemKey, column, () => create(itemKey), r => get((T)r), (r, v) => set((T)r, v));

    private static readonly Dictionary<string, Keyed> Records = new()
    {
        ["LobbyEventIngameEarn"] = Of("Earn_Normal", "earn-normal", k => new LobbyEventIngameEarnRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyEvent"] = Of("Event_Spring", "spring-column", k => new LobbyEventRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyEventShop"] = Of("Shop_Tree", "shop-column", k => new LobbyEventShopRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyEventPremiumShop"] = Of("Premium_Tree", "premium-column", k => new LobbyEventPremiumShopRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyEventShopReward"] = Of("ShopReward_1", "reward-column", k => new LobbyEventShopRewardRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyObject"] = Of("Object_Tree", "tree-column", k => new LobbyObjectRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["LobbyEventSeasonPass_Condition"] = Of("EventPassCondition", "condition-column", k => new LobbyEventSeasonPass_ConditionRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["PeriodicalEvent"] = Of("Periodical_Moon", "moon-column", k => new PeriodicalEventRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["Shop_InApp"] = Of("InApp_Pass", "inapp-column", k => new Shop_InAppRecord(k), r => r.Key, (r, v) => r.Key = v),
        ["Shop_Base"] = Of("Base_Tab", "base-column", k => new Shop_BaseRecord(k), r => r.Key, (r, v) => r.Key = v),
    };

    public static TheoryData<string> RecordNames => new(Records.Keys);

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void TheColumnAndTheItemKeyStaySeparate(string name)
    {
        var keyed = Records[name];
        var record = keyed.Create();

        Assert.Equal(keyed.Column, keyed.Get(record));
        Assert.Equal(keyed.ItemKey, record.Key);
        Assert.Equal(keyed.Column, record.SaveToDict()!["Key"]);

        // The new column value is saved as field "Key" of the unchanged item key's entry.
        keyed.Set(record, "changed");
        Assert.Equal("changed", Saved(keyed.ItemKey, "Key"));
        Assert.Equal(keyed.ItemKey, record.Key);

        var clone = record.ShallowClone();
        Assert.Equal("changed", keyed.Get(clone));
        // No item key in the table is 36 characters long, so the length also shows that the clone
        // has a key of its own.
        Assert.Equal(36, clone.Key.Length);
        Assert.Equal("changed", Saved(clone.Key, "Key"));
    }

    [Fact]
    public void AReferenceStoresTheItemKeyNotTheColumn()
    {
        var pass = new SeasonPassRecord("Pass_Summer");
        // Base_Other has no entry in the data file, so the key saved below can only come from this
        // record.
        var other = new Shop_BaseRecord("Base_Other");
        other.Key = "other-column";

        pass.ShopTabOrder = other;

        Assert.Equal("Base_Other", Saved("Pass_Summer", "ShopTabOrder"));
        Assert.Equal("Base_Other", pass.SaveToDict()!["ShopTabOrder"]);
    }
}
