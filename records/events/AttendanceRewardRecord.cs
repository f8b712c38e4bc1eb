namespace GameData;

/// <summary>One entry of an attendance reward; its days are plain integers for the caller.</summary>
[Schema("AttendanceReward")]
public partial class AttendanceRewardRecord : DataRecord
{
    [Field] public partial int Day { get; set; }
    [Field] public partial int StartDate { get; set; }
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int DurationDate { get; set; }
    [Field] public partial string? DataKey { get; set; }
    [Field] public partial List<int>? StartQuest { get; set; }
    [Field] public partial List<int>? RewardCount { get; set; }
    [Field] public partial List<string>? Reward { get; set; }
}
