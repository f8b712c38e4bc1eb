namespace GameData;

/// <summary>An additional item reward tied to a quest.</summary>
[Schema("AdditionalItemReward")]
public partial class AdditionalItemRewardRecord : DataRecord
{
    [Field] public partial int Id { get; set; }
    [Field] public partial int ConditionQuestId { get; set; }
    [Field] public partial List<int>? RewardCount { get; set; }
    [Field] public partial List<string>? RewardItems { get; set; }
}
