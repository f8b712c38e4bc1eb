/*
 * Holds one FlowerGardenShopItemQuest row, with one needed item key and one reward item key,
 * either of which may be null.
 */
namespace GameData;

[Schema("FlowerGardenShopItemQuest")]
public partial class FlowerGardenShopItemQuestRecord : DataRecord
{
    [Field] public partial int NeedCount { get; set; }
    [Field] public partial int RefreshTime { get; set; }
    [Field] public partial int TimeSkipJewel { get; set; }
    [Field] public partial int RewardGold { get; set; }
    [Field] public partial int RewardJewel { get; set; }
    /// <summary>
    /// The one fractional column here; returned as stored, with no range check.
    /// </summary>
    [Field] public partial float Ratio { get; set; }
    [Field] public partial string? NeedItem { get; set; }
    [Field] public partial string? RewardItem { get; set; }
}
