/*
 * Holds one FlowerGardenShopQuest row; the reward item is a single nullable key without a count
 * column.
 */
namespace GameData;

[Schema("FlowerGardenShopQuest")]
public partial class FlowerGardenShopQuestRecord : DataRecord
{
    [Field] public partial int NeedCount { get; set; }
    [Field] public partial int RewardGold { get; set; }
    [Field] public partial int RewardJewel { get; set; }
    [Field] public partial string? RewardItem { get; set; }
}
