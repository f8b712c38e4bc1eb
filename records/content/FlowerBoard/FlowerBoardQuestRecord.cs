/*
 * Holds one FlowerBoardQuest row: plain integers, a single needed item key and a set of integer
 * lists. The class neither links the lists nor checks their lengths, so a reader has to test an
 * index against each list it uses.
 */
namespace GameData;

[Schema("FlowerBoardQuest")]
public partial class FlowerBoardQuestRecord : DataRecord
{
    /// <summary>
    /// A separate integer column; the store addresses the record by the inherited text Key.
    /// </summary>
    [Field] public partial int Id { get; set; }
    [Field] public partial int AppearChance { get; set; }
    [Field] public partial int AdsChance { get; set; }
    [Field] public partial int ChangeCost { get; set; }
    /// <summary>The one item key the quest asks for.</summary>
    [Field] public partial string? NeedItem { get; set; }
    [Field] public partial List<int>? QuestLevel { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<int>? RewardXP { get; set; }
    [Field] public partial List<int>? RewardCoin { get; set; }
    [Field] public partial List<int>? RewardSeed { get; set; }
    [Field] public partial List<int>? Cooltime { get; set; }
    [Field] public partial List<int>? RefreshCost { get; set; }
    [Field] public partial List<int>? AppearableBoard { get; set; }
}
