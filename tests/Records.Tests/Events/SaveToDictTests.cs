/*
 * Compares what SaveToDict writes for each record type in a table with a written-out list of its
 * fields. A table row holds a factory, the schema name and the expected fields as one string; the
 * theory picks a row by name, saves the record and lets Describe render the dictionary in the same
 * notation. Whole strings are compared, so an added, dropped, renamed, retagged or moved field
 * fails its row. Field values play no part. The item keys in the factories belong to entries of
 * the base class's data file.
 */
namespace GameData.Tests.Events;

/// <summary>
/// Each record's tagged dictionary against its schema: field names, type tags, list marks and
/// order (references last), so a misspelt, mistyped or misplaced field shows up here.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class SaveToDictTests : EventsDataTest
{
    /// <summary>
    /// "SpawnLevel:Int[]" stands for a SpawnLevel key, a "_gdeType_SpawnLevel" entry of "Int" and a
    /// "_gdeIsList_SpawnLevel" entry. A schema name as the tag marks a reference, so LobbyEvent is
    /// a record in SeasonPass but plain text in LobbyObject. Within each row the order is Bool,
    /// Int, Float and String fields, then lists in that same type order, then references; a new
    /// field belongs at its place in its group. The strings are joined from pieces, so each piece
    /// except a row's last must end in a space, or two fields run together.
    /// </summary>
    private static readonly Dictionary<string, (Func<DataRecord> Create, string Schema, string Fields)> Records = new()
    {
        ["LobbyEventIngameEarn"] = (() => new LobbyEventIngameEarnRecord("Earn_Normal"), "LobbyEventIngameEarn",
            "SpawnLevelStartMergeLevel:Int FlowerMysteryPouchProductChance:Float FlowerPouchProductChance:Float ProductChance:Float " +
            "SelfProductChance:Float MergeChance:Float Key:String SpawnLevel:Int[] MergeLevelList:Int[] SpawnLevelChanceList:Float[] " +
            "SpecificProductChanceList:Float[] CategoryProductChanceList:Float[] MergeLevelChanceList:Float[] SpecificProductList:String[] " +
            "CategoryProductList:String[] MergeCategoryProductList:String[] SpawnItem:Item FlowerMysterySpawnItem:Item"),
        ["LobbyEvent"] = (() => new LobbyEventRecord("Event_Spring"), "LobbyEvent",
            "Index:Int EventType:Int PointStartDate:Int FirstAccessDateMin:Int PointStartDateMin:Int PointEndDate:Int ShopStartDate:Int " +
            "ShopEndDate:Int ShopDuration:Int NoticeStartDate:Int NoticeFirstViewCoolTime:Int PresentObtainedPoint:Int MultipleStartDate:Int " +
            "MultipleEndDate:Int AddedMultipleTime:Int MaxMultipleTime:Int MaxPointExchange:Int StartChangeDialogue:Int StartDialogue:Int " +
            "EndDialogue:Int FlowerBoosterStartDate:Int FlowerItemPoint:Int CenterObjectIndex:Int StartableVersion:Int EventLobbyOpenQuest:Int " +
            "MirelDialogueExpression:Int MultipleValue:Float PointExchangeRate:Float Key:String NoticeName:String EndPopupName:String " +
            "ItemCategoryName:String FlowerItemKey:String FlowerStickerIcon:String DetailImageKey:String SimpleImageKey:String " +
            "AlbumImageKey:String CenterObjectArea:String EarnPointType:Int[] StartNoticeQuest:Int[] StartQuest:Int[] " +
            "NeedDownloadKeys:String[] ModelChangedCharacters:String[] ModelChangedKeys:String[] " +
            "IngameEarnType:LobbyEventIngameEarn IngameSpecialEarnType:LobbyEventIngameEarn"),
        ["LobbyEventShop"] = (() => new LobbyEventShopRecord("Shop_Tree"), "LobbyEventShop",
            "Index:Int Cost:Int StartDate:Int EndDate:Int ShopDuration:Int PurchasableCount:Int GroupMinOpenDays:Int GroupOpenDialogue:Int " +
            "GroupCompleteDialogue:Int NextGroupMinBuyCount:Int ResetType:Int Key:String LobbyEvent:String GroupKey:String CostType:String " +
            "NeedCompleteQuest:Int[] ItemCount:Int[] NeedPurchaseItems:String[] ItemKey:String[] LobbyObject:LobbyObject"),
        ["LobbyEventPremiumShop"] = (() => new LobbyEventPremiumShopRecord("Premium_Tree"), "LobbyEventPremiumShop",
            "Index:Int Cost:Int PurchasableCount:Int NeedObjectCount:Int Key:String LobbyEvent:String " +
            "NeedCompleteQuest:Int[] ItemCount:Int[] NeedPurchaseItems:String[] ItemKey:String[] LobbyObject:LobbyObject"),
        ["LobbyEventShopReward"] = (() => new LobbyEventShopRewardRecord("ShopReward_1"), "LobbyEventShopReward",
            "Level:Int PurchaseCount:Int Key:String LobbyEvent:String ShopGroupKey:String ItemCount:Int[] ItemKey:String[]"),
        ["LobbyObject"] = (() => new LobbyObjectRecord("Object_Tree"), "LobbyObject",
            "ChangeableIndex:Int Type:Int Key:String LobbyEvent:String IconKey:String RewardIconKey:String NameKey:String MapArea:String " +
            "PreviewKey:String AdditionalLobbyObject:String Area:String"),
        ["SeasonPass"] = (() => new SeasonPassRecord("Pass_Summer"), "SeasonPass",
            "StartDate:Int EndDate:Int PointStartDateMin:Int ProgressDay:Int StartDialogue:Int StartableVersion:Int Name:String " +
            "ConditionQuest:Int[] Inapp:Shop_InApp LobbyEvent:LobbyEvent ShopTabOrder:Shop_Base"),
        ["SeasonPassStep"] = (() => new SeasonPassStepRecord("PassStep_1"), "SeasonPassStep",
            "Step:Int NeedXP:Int RewardCount:Int RewardVipCount:Int Reward:String RewardVip:String NeedItemCount:Int[] NeedItem:String[]"),
        ["LobbyEventSeasonPass"] = (() => new LobbyEventSeasonPassRecord("EventPassStep_1"), "LobbyEventSeasonPass",
            "Step:Int NeedXP:Int Weekly:Int RewardCount:Int RewardVipCount:Int ReplacedRewardCount:Int ReplacedRewardVipCount:Int " +
            "DataKey:String Reward:String RewardVip:String ReplacedReward:String ReplacedRewardVip:String NeedItemCount:Int[] NeedItem:String[]"),
        ["LobbyEventSeasonPass_Condition"] = (() => new LobbyEventSeasonPass_ConditionRecord("EventPassCondition"), "LobbyEventSeasonPass_Condition",
            "StartDate:Int StartDateMin:Int EndDate:Int Duration:Int EXPEarnType:Int EXPEarnValue:Int Key:String LobbyEventEnd:String ShopKey:String"),
        ["EventQuestLemonTree"] = (() => new EventQuestLemonTreeRecord("Quest_Lemon"), "EventQuestLemonTree",
            "Id:Int RewardEventCoin:Int RewardEventXP:Int Actor:String CompleteDialogue:String CompleteOpenQuest:Int[] NeedItemCount:Int[] NeedItem:String[]"),
        ["SeasonPassQuest"] = (() => new SeasonPassQuestRecord("Quest_Pass"), "SeasonPassQuest",
            "Id:Int ItemGroup:Int SeasonPassKey:String Actor:String CompleteDialogue:String CompleteOpenQuest:Int[] SeasonPassLevel:Int[] " +
            "NeedItemCount:Int[] RewardCount:Int[] NeedItem:String[] Reward:String[]"),
        ["PeriodicalEvent"] = (() => new PeriodicalEventRecord("Periodical_Moon"), "PeriodicalEvent",
            "StartDate:Int EndDate:Int PassStartDayOfWeek:Int PassEndDayOfWeek:Int OpenQuest:Int NoticeFirstViewCoolTime:Int StartDialogue:Int " +
            "CenterObjectIndex:Int StartableVersion:Int RotationStartDate:Int RotationWeek:Int RoattionGap:Int Key:String NoticeName:String " +
            "EndPopupName:String CenterObjectArea:String PassShopKeyInventory:String PassShopKeyNormal:String PassShopKeyComplete:String " +
            "ItemCategory:String LastItemType:String ChestCategory:String RareSeedBoxItemType:String LobbyObjectItem:String UIObjectFx:String " +
            "NameKey:String CompletePassKey:String EasyPassKey:String BookDuringEventDescKey:String BookAfterFindDescKey:String " +
            "BookAfterRewardFindDescKey:String BookBeforeFindDescKey:String AlbumImageKey:String FinalFlowerName:String PassPurchaseFrame:String " +
            "PassSkipStartDate:Int[] PassSkipEndDate:Int[]"),
        ["AttendanceReward"] = (() => new AttendanceRewardRecord("Attendance_Day1"), "AttendanceReward",
            "Day:Int StartDate:Int EndDate:Int DurationDate:Int DataKey:String StartQuest:Int[] RewardCount:Int[] Reward:String[]"),
        ["Shop_InApp"] = (() => new Shop_InAppRecord("InApp_Pass"), "Shop_InApp",
            "RepeatInfo_OpenOnCooltime:Bool Index:Int PurchaseCount:Int RepeatInfo_Duration:Int RepeatInfo_Cooltime:Int LimitedInfo_Cooltime:Int " +
            "OpenedLevel:Int DiscountedRate:Int ChangeToTargetEndTime:Int LobbyEventPoint:Int InAppUSD:Float Key:String TabID:String " +
            "ChangeToTargetKey:String ItemIcon:String PurchaseType:String InAppKey:String ServerPurchaseType:String SalePriceKey:String " +
            "NameKey:String DescKey:String PrefabName:String BannerImageKey:String RepeatInfo_LevelCondition:Int[] OnlyQuestOpened:Int[] " +
            "AfterClearQuest:Int[] StartDate:Int[] EndDate:Int[] MultipleRewardItemCount:Int[] ItemCount:Int[] SaleTypes:String[] " +
            "LocalEvents:String[] LobbyEventShopOpened:String[] LobbyEventKeyList:String[] PeriodicalEventKeyList:String[] ShopKeyList:String[] " +
            "MultipleRewardItemKey:String[] ItemKey:String[] TargetPlatforms:String[] TargetCountry:String[] GuildReward:Shop_Guild"),
        ["Shop_Guild"] = (() => new Shop_GuildRecord("Guild_Pack"), "Shop_Guild", "DataKey:String ItemCount:Int[] ItemKey:String[]"),
        ["Shop_Base"] = (() => new Shop_BaseRecord("Base_Tab"), "Shop_Base", "Var_3:Int Key:String Var_0:String Var_2:Int[] Var_1:String[]"),
        ["Shop_Advanced"] = (() => new Shop_AdvancedRecord("Advanced_Offer"), "Shop_Advanced",
            "EndDate:Int AppearedHours:Int MaxAppearCount:Int ReappearedHours:Int PopupShowType:Int FirstPopupCooltime:Int ShowPopupCooltime:Int " +
            "ShowPopupCondition:Int PopupType:Int LobbyIconType:Int LobbyIconDecoType:Int LobbyIconDecoType2:Int BGType:Int DecoType:Int " +
            "TitleType:Int TitleDecoType:Int LobbyIconBGScale:Float ShopKey:String LobbyEventEnd:String TitleKey:String DescKey:String " +
            "PopupName:String LobbyIconName:String CountConditionList:Int[] DefaultConditionList:Int[]"),
        ["Shop_AdvancedCondition"] = (() => new Shop_AdvancedConditionRecord("Advanced_Condition"), "Shop_AdvancedCondition",
            "Index:Int StartDate:Int EndDate:Int CanAppliedAgain:Int IgnoredIfAlreadyApplied:Int EnergyOver:Int EnergyLess:Int LevelHigher:Int " +
            "LevelLower:Int ShopVisitDaily:Int ShopVisitWeekly:Int SpendDollarDaily:Int SpendJewelDaily:Int SpendDollarWeekly:Int " +
            "SpendJewelWeekly:Int ConnectedDaysOver:Int VIPLevelOver:Int VIPLevelLess:Int ConnectedDaysLess:Int EnergySession:Int " +
            "CloseSpecificQuestPopup:Int JewelOver:Int JewelLess:Int CoinOver:Int CoinLess:Int PayBreakDayOver:Int PayBreakDayLess:Int " +
            "MaxPayPriceDayOver:Float MaxPayPriceDayLess:Float MaxPayPrice90Over:Float MaxPayPrice90Less:Float DailyMaxPayPriceOver:Float " +
            "DailyMaxPayPriceLess:Float ShopKey:String LocalEventKey:String ConditionOr:Int[] ConditionAnd:Int[] QuestOpen:Int[] " +
            "QuestComplete:Int[] QuestCanComplete:Int[] BeforeQuestOpen:Int[] PurchaseCountList:Int[] PurchaseDelayedList:Int[] " +
            "LobbyEventLevelList:Int[] LobbyEventShopPurchaseCountList:Int[] ShowAdvancedKeyDelayedList:Int[] GroupsMaxPurchasedPriceDaily:Int[] " +
            "StepProgressList:Int[] StepProgressDelayedList:Int[] HeldItemList:String[] UnheldItemList:String[] PurchaseKeyList:String[] " +
            "LobbyEventKeyList:String[] LobbyEventShopGroupList:String[] ShowAdvancedKeyList:String[] LobbyObjectList:String[] " +
            "NotShowAdvancedKeyList:String[] UnownedLobbyObjectList:String[]"),
    };

    /// <summary>
    /// The theory receives only row names and looks the rest up in Records, so the factories stay
    /// out of the test data. A new row in the table becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> RecordNames => new(Records.Keys);

    /// <summary>
    /// The expected fields go well beyond what the data entries hold. Advanced_Condition sets only
    /// an index, two dates and one list, yet its row names the whole schema, so SaveToDict must
    /// also write fields the entry lacks. The order is the record's own too: Earn_Normal's entry
    /// has SpecificProductList before SpecificProductChanceList, while the row expects the reverse.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordNames))]
    public void WritesTheSchemaThenEveryFieldWithItsTagInSchemaOrder(string name)
    {
        // The factory is called inside the test, after the base constructor has loaded the data
        // file. The schema name is a column of its own, so the row name serves only as a label and
        // lookup key.
        var (create, schema, fields) = Records[name];
        // No setter runs before the save, so the dictionary shows the record just as it was
        // loaded. The exclamation mark only quiets the compiler; a null result would make the next
        // use of dict throw.
        var dict = create().SaveToDict()!;

        // This check and the comparison of fields below both rely on the keys being listed in the
        // order in which SaveToDict wrote them. A dictionary that sorted or shuffled its keys
        // would fail here even with the right content.
        Assert.Equal("_gdeSchema", dict.Keys.First());
        // Describe skips keys starting with "_gde", so the schema entry would go unnoticed without
        // this separate check.
        Assert.Equal(schema, dict["_gdeSchema"]);
        // For Guild_Pack, Describe keeps DataKey, ItemCount and ItemKey, looks up each one's tag
        // and gives "DataKey:String ItemCount:Int[] ItemKey:String[]". A field without a tag entry
        // makes the lookup throw instead of giving a readable mismatch. The list mark is judged by
        // its presence alone, not by its value. Where the tag and list entries stand among the
        // keys is not compared, only the order of the fields themselves.
        Assert.Equal(fields, Describe(dict));
    }

    /// <summary>The fields of a tagged dictionary in order, each as "Name:Tag", with "[]" for a list.</summary>
    private static string Describe(IReadOnlyDictionary<string, object?> dict) =>
        string.Join(" ", dict.Keys
            .Where(key => !key.StartsWith("_gde", StringComparison.Ordinal))
            .Select(key => $"{key}:{dict["_gdeType_" + key]}{(dict.ContainsKey("_gdeIsList_" + key) ? "[]" : "")}"));
}
