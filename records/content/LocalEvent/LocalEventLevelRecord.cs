namespace GameData;

/// <summary>
/// One level of a local event. Each reward tier is a list of item keys beside a list of
/// counts; the record neither pairs them nor checks that their lengths agree.
/// </summary>
[Schema("LocalEventLevel")]
public partial class LocalEventLevelRecord : DataRecord
{
    [Field] public partial int Level { get; set; }
    [Field] public partial int Exp { get; set; }
    [Field] public new partial string? Key { get; set; }
    /// <summary>The key of the local event, kept as text and not resolved to a record.</summary>
    [Field] public partial string? EventKey { get; set; }
    [Field] public partial List<int>? RewardCount { get; set; }
    [Field] public partial List<int>? RewardSecondCount { get; set; }
    [Field] public partial List<int>? RewardThirdCount { get; set; }
    [Field] public partial List<string>? Reward { get; set; }
    [Field] public partial List<string>? RewardSecond { get; set; }
    [Field] public partial List<string>? RewardThird { get; set; }
}
