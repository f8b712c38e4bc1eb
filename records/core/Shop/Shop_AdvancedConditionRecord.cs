/*
 * Holds the conditions under which an advanced shop offer applies, as raw values that other code
 * evaluates. The class itself only handles the date window: HasDate tells from the two integers
 * whether both days are set, and GetStartDate and GetEndDate turn them into DateTime values
 * through RecordDate, each with a cache field of its own. The caches do not follow later changes
 * of the integers, so set StartDate and EndDate before the first call of the matching getter. Each
 * field must also appear exactly once in SchemaOrder.
 */
namespace GameData;

/// <summary>One set of conditions of an advanced shop offer: a date window, thresholds and key lists.</summary>
[Schema("Shop_AdvancedCondition", SchemaOrder = new[]
{
    "ShopKey", "Index", "StartDate", "EndDate", "CanAppliedAgain", "IgnoredIfAlreadyApplied",
    "ConditionOr", "ConditionAnd", "QuestOpen", "QuestComplete", "QuestCanComplete", "EnergyOver",
    "EnergyLess", "LevelHigher", "LevelLower", "ShopVisitDaily", "ShopVisitWeekly", "SpendDollarDaily",
    "SpendJewelDaily", "SpendDollarWeekly", "SpendJewelWeekly", "ConnectedDaysOver", "VIPLevelOver",
    "VIPLevelLess", "HeldItemList", "UnheldItemList", "ConnectedDaysLess", "BeforeQuestOpen",
    "PurchaseKeyList", "PurchaseCountList", "PurchaseDelayedList", "LocalEventKey", "LobbyEventKeyList",
    "LobbyEventLevelList", "LobbyEventShopGroupList", "LobbyEventShopPurchaseCountList",
    "ShowAdvancedKeyList", "ShowAdvancedKeyDelayedList", "LobbyObjectList", "GroupsMaxPurchasedPriceDaily",
    "StepProgressList", "StepProgressDelayedList", "NotShowAdvancedKeyList", "UnownedLobbyObjectList",
    "EnergySession", "CloseSpecificQuestPopup", "JewelOver", "JewelLess", "CoinOver", "CoinLess",
    "MaxPayPriceDayOver", "MaxPayPriceDayLess", "MaxPayPrice90Over", "MaxPayPrice90Less",
    "DailyMaxPayPriceOver", "DailyMaxPayPriceLess", "PayBreakDayOver", "PayBreakDayLess",
})]
public partial class Shop_AdvancedConditionRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    // Zero means that no day is set: HasDate is false as soon as this or EndDate is zero, even if
    // the other one holds a day.
    [Field] public partial int StartDate { get; set; }
    // The raw day, without a time. GetEndDate gives the last second of that day, so a window whose
    // start and end are the same day still spans from 00:00:00 to 23:59:59.
    [Field] public partial int EndDate { get; set; }
    // This flag-like value and the next are integers, so they cannot be used directly as a
    // condition in C#.
    [Field] public partial int CanAppliedAgain { get; set; }
    [Field] public partial int IgnoredIfAlreadyApplied { get; set; }
    [Field] public partial int EnergyOver { get; set; }
    [Field] public partial int EnergyLess { get; set; }
    [Field] public partial int LevelHigher { get; set; }
    [Field] public partial int LevelLower { get; set; }
    [Field] public partial int ShopVisitDaily { get; set; }
    [Field] public partial int ShopVisitWeekly { get; set; }
    [Field] public partial int SpendDollarDaily { get; set; }
    [Field] public partial int SpendJewelDaily { get; set; }
    [Field] public partial int SpendDollarWeekly { get; set; }
    [Field] public partial int SpendJewelWeekly { get; set; }
    [Field] public partial int ConnectedDaysOver { get; set; }
    [Field] public partial int VIPLevelOver { get; set; }
    [Field] public partial int VIPLevelLess { get; set; }
    [Field] public partial int ConnectedDaysLess { get; set; }
    [Field] public partial int EnergySession { get; set; }
    [Field] public partial int CloseSpecificQuestPopup { get; set; }
    [Field] public partial int JewelOver { get; set; }
    [Field] public partial int JewelLess { get; set; }
    [Field] public partial int CoinOver { get; set; }
    [Field] public partial int CoinLess { get; set; }
    [Field] public partial int PayBreakDayOver { get; set; }
    [Field] public partial int PayBreakDayLess { get; set; }
    // The price thresholds from here to DailyMaxPayPriceLess are floats, unlike the integer limits
    // above; avoid testing them for exact equality with computed amounts.
    [Field] public partial float MaxPayPriceDayOver { get; set; }
    [Field] public partial float MaxPayPriceDayLess { get; set; }
    [Field] public partial float MaxPayPrice90Over { get; set; }
    [Field] public partial float MaxPayPrice90Less { get; set; }
    [Field] public partial float DailyMaxPayPriceOver { get; set; }
    [Field] public partial float DailyMaxPayPriceLess { get; set; }
    [Field] public partial string? ShopKey { get; set; }
    [Field] public partial string? LocalEventKey { get; set; }
    // The lists from here on are nullable, and nothing in this class replaces null with an empty
    // list. Code that counts or walks them must handle null itself.
    [Field] public partial List<int>? ConditionOr { get; set; }
    [Field] public partial List<int>? ConditionAnd { get; set; }
    [Field] public partial List<int>? QuestOpen { get; set; }
    [Field] public partial List<int>? QuestComplete { get; set; }
    [Field] public partial List<int>? QuestCanComplete { get; set; }
    [Field] public partial List<int>? BeforeQuestOpen { get; set; }
    // Nothing here checks its length against PurchaseKeyList or PurchaseDelayedList, so code that
    // reads them by a common index must check the bounds itself.
    [Field] public partial List<int>? PurchaseCountList { get; set; }
    [Field] public partial List<int>? PurchaseDelayedList { get; set; }
    [Field] public partial List<int>? LobbyEventLevelList { get; set; }
    [Field] public partial List<int>? LobbyEventShopPurchaseCountList { get; set; }
    [Field] public partial List<int>? ShowAdvancedKeyDelayedList { get; set; }
    [Field] public partial List<int>? GroupsMaxPurchasedPriceDaily { get; set; }
    [Field] public partial List<int>? StepProgressList { get; set; }
    [Field] public partial List<int>? StepProgressDelayedList { get; set; }
    [Field] public partial List<string>? HeldItemList { get; set; }
    [Field] public partial List<string>? UnheldItemList { get; set; }
    [Field] public partial List<string>? PurchaseKeyList { get; set; }
    [Field] public partial List<string>? LobbyEventKeyList { get; set; }
    [Field] public partial List<string>? LobbyEventShopGroupList { get; set; }
    [Field] public partial List<string>? ShowAdvancedKeyList { get; set; }
    [Field] public partial List<string>? LobbyObjectList { get; set; }
    [Field] public partial List<string>? NotShowAdvancedKeyList { get; set; }
    [Field] public partial List<string>? UnownedLobbyObjectList { get; set; }

    // Null until GetStartDate first fills it through the ref argument. After that the stored value
    // wins: if StartDate is changed from one day to another, GetStartDate still returns the first
    // day, while HasDate looks at the new integer.
    private DateTime? _start;
    // Kept apart from _start so that each day is parsed only when its own getter is called. It
    // holds the end-of-day time, not midnight, so nothing needs to be added to it.
    private DateTime? _end;

    /// <summary>00:00:00 of the <see cref="StartDate"/> day, parsed once and kept for the life of this object.</summary>
    public DateTime GetStartDate() => RecordDate.Cached(ref _start, StartDate);

    /// <summary>23:59:59 of the <see cref="EndDate"/> day, parsed once and kept for the life of this object.</summary>
    public DateTime GetEndDate() => RecordDate.Cached(ref _end, EndDate, end: DayEnd.BeforeCaching);

    /// <summary>Whether both days are set (non-zero); parses nothing.</summary>
    public bool HasDate() => StartDate != 0 && EndDate != 0;
}
