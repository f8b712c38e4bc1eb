/*
 * Supplies the starting state for the test classes that derive from it: one JSON data file, loaded
 * into the process-wide store by the constructor. xUnit creates a new instance of the test class
 * for each test case, so the load runs before each test body, theory rows included. Records built
 * by item key then read from that store, while the two helpers look into
 * GameDataStore.ModifiedData, where saved values sit by item key and then by field. Because that
 * state is static, tests sharing it must not run side by side, which is what the Collection
 * attribute arranges.
 */
namespace GameData.Tests.Events;

/// <summary>
/// The event and shop tests' data file: a lobby event with its two earning tables, a season pass
/// over an in-app product, that lobby event and a base shop, shop entries with lobby objects, and
/// one entry of every other record. Each test starts from it afresh, with no saved values.
/// </summary>
[Collection(StoreCollection.Name)]
public abstract class EventsDataTest
{
    /// <summary>
    /// The load has to drop what an earlier test saved: one test saves 30 over Quest_Lemon's coin
    /// reward, and another expects the file's 15. Instance field initializers of a derived class
    /// run before this constructor, so they must not build records; the static tables in the
    /// derived classes hold factories instead.
    /// </summary>
    protected EventsDataTest() => GameDataReader.LoadText(Json);

    /// <summary>The saved value of one field, or none when the item has none.</summary>
    protected static object? Saved(string itemKey, string field) =>
        GameDataStore.ModifiedData.TryGetValue(itemKey, out var entry) ? entry.GetValueOrDefault(field) : null;

    /// <summary>
    /// Tells a saved null from no saved value. Saved returns null for an unknown item, for an
    /// unknown field and for a stored null alike, so a check that a reset removed an entry needs
    /// this method.
    /// </summary>
    protected static bool HasSaved(string itemKey, string field) =>
        GameDataStore.ModifiedData.TryGetValue(itemKey, out var entry) && entry.ContainsKey(field);

    /// <summary>
    /// Each top-level name is the item key a record is constructed with, and "_gdeSchema" names its
    /// schema. A reference field holds the item key of another entry, as in Pass_Summer to
    /// Event_Spring to Earn_Normal to Item_Spawn. Where a schema has its own "Key" column, the
    /// value differs from the item key, so mixing the two up shows. Pass_NoInapp has an empty
    /// reference, while Earn_Special, Shop_NoObject and InApp_NoKey leave one out; the
    /// empty-reference tests depend on that. Tests repeat these values as literals, so change both
    /// together.
    /// </summary>
    private const string Json = """
{
  "Item_Spawn": { "_gdeSchema": "Item", "Type": 30, "Level": 1, "Name": "Gold_01" },
  "Item_Mystery": { "_gdeSchema": "Item", "Type": 40, "Level": 2, "Name": "Seed_02" },

  "Earn_Normal": {
    "_gdeSchema": "LobbyEventIngameEarn",
    "SpawnLevelStartMergeLevel": 3, "ProductChance": 0.25, "MergeChance": 0.5, "Key": "earn-normal",
    "SpawnItem": "Item_Spawn", "FlowerMysterySpawnItem": "Item_Mystery",
    "SpawnLevel": [1, 2], "SpecificProductList": ["a", "b", "c"], "SpecificProductChanceList": [0.5, 0.5]
  },
  "Earn_Special": {
    "_gdeSchema": "LobbyEventIngameEarn",
    "ProductChance": 1.0, "Key": "earn-special", "FlowerMysterySpawnItem": "Item_Mystery"
  },

  "Event_Spring": {
    "_gdeSchema": "LobbyEvent",
    "Index": 7, "EventType": 2, "Key": "spring-column",
    "PointStartDate": 20220101, "FirstAccessDateMin": 20220101, "PointStartDateMin": 20220101,
    "PointEndDate": 20220101, "ShopStartDate": 20220101, "ShopEndDate": 20220101,
    "NoticeStartDate": 20220101, "MultipleStartDate": 20220101, "MultipleEndDate": 20220101,
    "FlowerBoosterStartDate": 20220101, "MultipleValue": 1.5,
    "IngameEarnType": "Earn_Normal", "IngameSpecialEarnType": "Earn_Special",
    "StartQuest": [11, 12], "NeedDownloadKeys": ["spring"]
  },

  "Guild_Pack": { "_gdeSchema": "Shop_Guild", "DataKey": "guild-pack", "ItemCount": [1, 2], "ItemKey": ["Coin", "Jewel"] },
  "InApp_Pass": {
    "_gdeSchema": "Shop_InApp",
    "Index": 3, "InAppUSD": 4.99, "Key": "inapp-column", "InAppKey": "com.pellory.pass",
    "GuildReward": "Guild_Pack", "ItemKey": ["Coin"], "ItemCount": [100]
  },
  "InApp_NoKey": { "_gdeSchema": "Shop_InApp", "Index": 4, "Key": "no-inapp-key" },
  "Base_Tab": { "_gdeSchema": "Shop_Base", "Var_3": 9, "Key": "base-column", "Var_0": "tab", "Var_2": [1], "Var_1": ["x"] },

  "Pass_Summer": {
    "_gdeSchema": "SeasonPass",
    "StartDate": 20220101, "EndDate": 20220101, "PointStartDateMin": 20220101, "ProgressDay": 28, "Name": "summer",
    "Inapp": "InApp_Pass", "LobbyEvent": "Event_Spring", "ShopTabOrder": "Base_Tab", "ConditionQuest": [5, 6]
  },
  "Pass_NoInapp": {
    "_gdeSchema": "SeasonPass",
    "StartDate": 20220101, "EndDate": 20220101, "PointStartDateMin": 20220101,
    "Inapp": "", "LobbyEvent": "Event_Spring", "ShopTabOrder": "Base_Tab"
  },
  "PassStep_1": { "_gdeSchema": "SeasonPassStep", "Step": 1, "NeedXP": 10, "Reward": "Coin", "NeedItem": ["Seed"], "NeedItemCount": [2] },
  "EventPassStep_1": { "_gdeSchema": "LobbyEventSeasonPass", "Step": 1, "Weekly": 1, "DataKey": "week-1", "ReplacedReward": "Jewel" },
  "EventPassCondition": {
    "_gdeSchema": "LobbyEventSeasonPass_Condition",
    "StartDate": 20220101, "StartDateMin": 20220101, "EndDate": 20220101, "Duration": 14, "Key": "condition-column"
  },

  "Object_Tree": {
    "_gdeSchema": "LobbyObject",
    "ChangeableIndex": 2, "Type": 1, "Key": "tree-column", "LobbyEvent": "Event_Spring", "NameKey": "tree", "AdditionalLobbyObject": "Object_Bench"
  },
  "Shop_Tree": {
    "_gdeSchema": "LobbyEventShop",
    "Index": 1, "Cost": 50, "StartDate": 20220101, "EndDate": 20220101, "Key": "shop-column", "LobbyEvent": "Event_Spring",
    "LobbyObject": "Object_Tree", "ItemKey": ["Coin", "Seed", "Jewel"], "ItemCount": [1, 2]
  },
  "Shop_NoObject": { "_gdeSchema": "LobbyEventShop", "Index": 2, "StartDate": 20220101, "EndDate": 20220101 },
  "Premium_Tree": { "_gdeSchema": "LobbyEventPremiumShop", "Index": 1, "Cost": 500, "Key": "premium-column", "LobbyObject": "Object_Tree" },
  "ShopReward_1": { "_gdeSchema": "LobbyEventShopReward", "Level": 1, "PurchaseCount": 3, "Key": "reward-column", "ItemKey": ["Coin"], "ItemCount": [10] },

  "Quest_Lemon": {
    "_gdeSchema": "EventQuestLemonTree",
    "Id": 101, "RewardEventCoin": 15, "RewardEventXP": 4, "Actor": "Mirel", "CompleteDialogue": "lemon-done",
    "CompleteOpenQuest": [102], "NeedItemCount": [3], "NeedItem": ["Lemon_01"]
  },
  "Quest_Pass": {
    "_gdeSchema": "SeasonPassQuest",
    "Id": 201, "ItemGroup": 2, "SeasonPassKey": "Pass_Summer", "Actor": "Odo", "CompleteDialogue": "pass-done",
    "CompleteOpenQuest": [202, 203], "NeedItemCount": [1], "NeedItem": ["Seed_02"], "Reward": ["Coin"], "RewardCount": [5]
  },

  "Periodical_Moon": {
    "_gdeSchema": "PeriodicalEvent",
    "StartDate": 20230301, "EndDate": 20230331, "RotationWeek": 2, "RoattionGap": 3, "RotationGap": 99,
    "Key": "moon-column", "NameKey": "moon-name", "NoticeName": "moon-notice", "PassSkipStartDate": [1], "PassSkipEndDate": [2]
  },
  "Attendance_Day1": { "_gdeSchema": "AttendanceReward", "Day": 1, "DataKey": "daily", "StartQuest": [1], "RewardCount": [10], "Reward": ["Coin"] },

  "Advanced_Offer": { "_gdeSchema": "Shop_Advanced", "EndDate": 20220101, "ShopKey": "offer", "LobbyIconBGScale": 0.8, "CountConditionList": [1] },
  "Advanced_Condition": { "_gdeSchema": "Shop_AdvancedCondition", "Index": 1, "StartDate": 20220101, "EndDate": 20220101, "HeldItemList": ["Seed"] }
}
""";
}
