/*
 * Turns a typed record back into the flat dictionary form of the game data. Save picks the method
 * for the record's type, which creates a dictionary holding the schema name and passes each field
 * to the helper for its kind. A single value takes two entries, its type tag and the value; a list
 * takes three, with a marker between them. Records are only read, and a referenced record is
 * stored as its key, so saving an item does not save what it points to.
 */
using GameData;

namespace Pellory.Bench.Records;

/// <summary>
/// The save baseline: each record's tagged dictionary written out by hand, entry by entry, as a
/// developer without the generator would.
/// </summary>
internal static class HandSavedDictionaries
{
    /// <summary>
    /// A new record type needs an arm here as well as its own method; without the arm it ends in
    /// the exception.
    /// </summary>
    public static Dictionary<string, object?> Save(DataRecord record) => record switch
    {
        ItemRecord r => Item(r),
        ChestRecord r => Chest(r),
        DisposableProductRecord r => Disposable(r),
        ReachingProductRecord r => Reaching(r),
        ItemTapRecord r => Tap(r),
        ItemMixerRecord r => Mixer(r),
        _ => throw new ArgumentException($"No hand-written save for {record.GetType().Name}.", nameof(record)),
    };

    /// <summary>
    /// The capacity is the exact entry count, so the dictionary does not resize while it is filled:
    /// 16 numbers, 4 texts and 8 references make 28 fields at two entries each, plus the schema,
    /// 57. Adding a field means raising it by two, or by three for a list.
    /// </summary>
    private static Dictionary<string, object?> Item(ItemRecord r)
    {
        var d = new Dictionary<string, object?>(57) { ["_gdeSchema"] = "Item" };
        Int(d, "_gdeType_Type", "Type", r.Type);
        Int(d, "_gdeType_Level", "Level", r.Level);
        Int(d, "_gdeType_SaleConform", "SaleConform", r.SaleConform);
        Int(d, "_gdeType_SaleGold", "SaleGold", r.SaleGold);
        Int(d, "_gdeType_UnlockJewel", "UnlockJewel", r.UnlockJewel);
        Int(d, "_gdeType_BubbleSpawnPer", "BubbleSpawnPer", r.BubbleSpawnPer);
        Int(d, "_gdeType_BubbleUnlockJewel", "BubbleUnlockJewel", r.BubbleUnlockJewel);
        Int(d, "_gdeType_InfoUnlockCoin", "InfoUnlockCoin", r.InfoUnlockCoin);
        Int(d, "_gdeType_TimerChange", "TimerChange", r.TimerChange);
        Int(d, "_gdeType_TimerChangeSpeedUpJewel", "TimerChangeSpeedUpJewel", r.TimerChangeSpeedUpJewel);
        Int(d, "_gdeType_IsSeasonPassReward", "IsSeasonPassReward", r.IsSeasonPassReward);
        Int(d, "_gdeType_LobbyEventPoint", "LobbyEventPoint", r.LobbyEventPoint);
        Int(d, "_gdeType_PeriodicalEventPoint", "PeriodicalEventPoint", r.PeriodicalEventPoint);
        Int(d, "_gdeType_BubbleUnlockType", "BubbleUnlockType", r.BubbleUnlockType);
        Int(d, "_gdeType_IsLevelUp", "IsLevelUp", r.IsLevelUp);
        Int(d, "_gdeType_IsNotUse", "IsNotUse", r.IsNotUse);
        Text(d, "_gdeType_Name", "Name", r.Name);
        Text(d, "_gdeType_Merge", "Merge", r.Merge);
        Text(d, "_gdeType_TimerChangeTarget", "TimerChangeTarget", r.TimerChangeTarget);
        Text(d, "_gdeType_EventKey", "EventKey", r.EventKey);
        // The last argument is the schema of the record referred to, not the field's name; the two
        // differ for the merge fields and for SelfReachingProduct, which points to a
        // ReachingProduct.
        Reference(d, "_gdeType_MergeSpawn1", "MergeSpawn1", r.MergeSpawn1, "Item");
        Reference(d, "_gdeType_MergeSpawn2", "MergeSpawn2", r.MergeSpawn2, "Item");
        Reference(d, "_gdeType_Chest", "Chest", r.Chest, "Chest");
        Reference(d, "_gdeType_DisposableProduct", "DisposableProduct", r.DisposableProduct, "DisposableProduct");
        Reference(d, "_gdeType_ReachingProduct", "ReachingProduct", r.ReachingProduct, "ReachingProduct");
        Reference(d, "_gdeType_SelfReachingProduct", "SelfReachingProduct", r.SelfReachingProduct, "ReachingProduct");
        Reference(d, "_gdeType_ItemTap", "ItemTap", r.ItemTap, "ItemTap");
        Reference(d, "_gdeType_ItemMixer", "ItemMixer", r.ItemMixer, "ItemMixer");
        return d;
    }

    /// <summary>
    /// Five single values at two entries, two lists at three and the schema make 17.
    /// </summary>
    private static Dictionary<string, object?> Chest(ChestRecord r)
    {
        var d = new Dictionary<string, object?>(17) { ["_gdeSchema"] = "Chest" };
        Bool(d, "_gdeType_SpeedUpAd", "SpeedUpAd", r.SpeedUpAd);
        Int(d, "_gdeType_OpenTime", "OpenTime", r.OpenTime);
        Int(d, "_gdeType_SpeedUpJewel", "SpeedUpJewel", r.SpeedUpJewel);
        Int(d, "_gdeType_Amount", "Amount", r.Amount);
        Text(d, "_gdeType_Name", "Name", r.Name);
        IntList(d, "_gdeType_Probability", "_gdeIsList_Probability", "Probability", r.Probability);
        TextList(d, "_gdeType_Items", "_gdeIsList_Items", "Items", r.Items);
        return d;
    }

    /// <summary>
    /// Seven single values and six lists give 14 + 18 + 1 = 33 entries.
    /// </summary>
    private static Dictionary<string, object?> Disposable(DisposableProductRecord r)
    {
        var d = new Dictionary<string, object?>(33) { ["_gdeSchema"] = "DisposableProduct" };
        Bool(d, "_gdeType_UseEnergy", "UseEnergy", r.UseEnergy);
        Bool(d, "_gdeType_IsLock", "IsLock", r.IsLock);
        Bool(d, "_gdeType_SpeedUpAd", "SpeedUpAd", r.SpeedUpAd);
        Int(d, "_gdeType_ChargeTime", "ChargeTime", r.ChargeTime);
        Int(d, "_gdeType_SpeedUpJewel", "SpeedUpJewel", r.SpeedUpJewel);
        Int(d, "_gdeType_Amount", "Amount", r.Amount);
        Text(d, "_gdeType_Name", "Name", r.Name);
        IntList(d, "_gdeType_ConsumedProbability", "_gdeIsList_ConsumedProbability", "ConsumedProbability", r.ConsumedProbability);
        IntList(d, "_gdeType_ConsumedProbability2", "_gdeIsList_ConsumedProbability2", "ConsumedProbability2", r.ConsumedProbability2);
        IntList(d, "_gdeType_Probability", "_gdeIsList_Probability", "Probability", r.Probability);
        TextList(d, "_gdeType_Consumed", "_gdeIsList_Consumed", "Consumed", r.Consumed);
        TextList(d, "_gdeType_Consumed2", "_gdeIsList_Consumed2", "Consumed2", r.Consumed2);
        TextList(d, "_gdeType_Items", "_gdeIsList_Items", "Items", r.Items);
        return d;
    }

    /// <summary>
    /// Three single values and five lists give 6 + 15 + 1 = 22 entries.
    /// </summary>
    private static Dictionary<string, object?> Reaching(ReachingProductRecord r)
    {
        var d = new Dictionary<string, object?>(22) { ["_gdeSchema"] = "ReachingProduct" };
        Bool(d, "_gdeType_SpeedUpAd", "SpeedUpAd", r.SpeedUpAd);
        Int(d, "_gdeType_MaxAmount", "MaxAmount", r.MaxAmount);
        Text(d, "_gdeType_Name", "Name", r.Name);
        // ChargeTime and SpeedUpJewel are lists in this schema but single numbers in
        // DisposableProduct, so their lines cannot be copied from one method to the other.
        IntList(d, "_gdeType_ChargeTime", "_gdeIsList_ChargeTime", "ChargeTime", r.ChargeTime);
        IntList(d, "_gdeType_SpeedUpJewel", "_gdeIsList_SpeedUpJewel", "SpeedUpJewel", r.SpeedUpJewel);
        IntList(d, "_gdeType_ChargeAmount", "_gdeIsList_ChargeAmount", "ChargeAmount", r.ChargeAmount);
        IntList(d, "_gdeType_Probability", "_gdeIsList_Probability", "Probability", r.Probability);
        TextList(d, "_gdeType_Items", "_gdeIsList_Items", "Items", r.Items);
        return d;
    }

    /// <summary>
    /// Twelve single values and no list give 24 + 1 = 25 entries.
    /// </summary>
    private static Dictionary<string, object?> Tap(ItemTapRecord r)
    {
        var d = new Dictionary<string, object?>(25) { ["_gdeSchema"] = "ItemTap" };
        Int(d, "_gdeType_Gold", "Gold", r.Gold);
        Int(d, "_gdeType_Jewel", "Jewel", r.Jewel);
        Int(d, "_gdeType_TimeSkip", "TimeSkip", r.TimeSkip);
        Int(d, "_gdeType_Energy", "Energy", r.Energy);
        Int(d, "_gdeType_XP", "XP", r.XP);
        Int(d, "_gdeType_TimeBooster", "TimeBooster", r.TimeBooster);
        Int(d, "_gdeType_Event_XP", "Event_XP", r.Event_XP);
        Int(d, "_gdeType_HalloweenXP", "HalloweenXP", r.HalloweenXP);
        Int(d, "_gdeType_Winter21XP", "Winter21XP", r.Winter21XP);
        Int(d, "_gdeType_SeasonXP", "SeasonXP", r.SeasonXP);
        Int(d, "_gdeType_LobbyEventXP", "LobbyEventXP", r.LobbyEventXP);
        Text(d, "_gdeType_LobbyEventKey", "LobbyEventKey", r.LobbyEventKey);
        return d;
    }

    /// <summary>
    /// One text and two lists give 2 + 6 + 1 = 9 entries.
    /// </summary>
    private static Dictionary<string, object?> Mixer(ItemMixerRecord r)
    {
        var d = new Dictionary<string, object?>(9) { ["_gdeSchema"] = "ItemMixer" };
        Text(d, "_gdeType_Merge", "Merge", r.Merge);
        IntList(d, "_gdeType_NeedCount", "_gdeIsList_NeedCount", "NeedCount", r.NeedCount);
        TextList(d, "_gdeType_NeedItem", "_gdeIsList_NeedItem", "NeedItem", r.NeedItem);
        return d;
    }

    /// <summary>
    /// Callers pass the tag key as a complete literal, so no string is joined per field. The tag
    /// and field names must therefore be kept in step by hand at each call.
    /// </summary>
    private static void Bool(Dictionary<string, object?> d, string typeKey, string field, bool value)
    {
        d[typeKey] = "Bool";
        d[field] = BoxedValues.Bool(value);
    }

    private static void Int(Dictionary<string, object?> d, string typeKey, string field, int value)
    {
        d[typeKey] = "Int";
        d[field] = BoxedValues.Int(value);
    }

    /// <summary>
    /// A null text is stored as a null value under its key, so the entry count stays the same;
    /// unlike a missing reference, it does not become an empty string.
    /// </summary>
    private static void Text(Dictionary<string, object?> d, string typeKey, string field, string? value)
    {
        d[typeKey] = "String";
        d[field] = value;
    }

    /// <summary>
    /// The type tag names the element type, so it reads "Int" just as for a single number; only the
    /// marker under listKey tells the two apart. The list is copied, so later changes to the
    /// record's list do not reach the saved dictionary, and null is saved as an empty list.
    /// </summary>
    private static void IntList(Dictionary<string, object?> d, string typeKey, string listKey, string field, List<int>? value)
    {
        d[typeKey] = "Int";
        d[listKey] = BoxedValues.One;
        d[field] = value is null ? new List<int>() : new List<int>(value);
    }

    /// <summary>
    /// Copies as IntList does; the strings are item keys or plain texts and are stored as they are.
    /// </summary>
    private static void TextList(Dictionary<string, object?> d, string typeKey, string listKey, string field, List<string>? value)
    {
        d[typeKey] = "String";
        d[listKey] = BoxedValues.One;
        d[field] = value is null ? new List<string>() : new List<string>(value);
    }

    /// <summary>
    /// Here the tag holds the target's schema instead of a primitive type name. A null reference is
    /// saved as an empty key, the form in which the generated file writes a reference to nothing.
    /// </summary>
    private static void Reference(Dictionary<string, object?> d, string typeKey, string field, DataRecord? value, string schema)
    {
        d[field] = value?.Key ?? "";
        d[typeKey] = schema;
    }
}
