namespace GameData;

/// <summary>One step of a season pass: the XP it needs and its rewards.</summary>
[Schema("SeasonPassStep")]
public partial class SeasonPassStepRecord : DataRecord
{
    [Field] public partial int Step { get; set; }
    [Field] public partial int NeedXP { get; set; }
    [Field] public partial int RewardCount { get; set; }
    [Field] public partial int RewardVipCount { get; set; }
    [Field] public partial string? Reward { get; set; }
    [Field] public partial string? RewardVip { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
}
