/*
 * Carries one step of a lobby event's pass as typed values under its schema name. It declares no
 * logic of its own, so choosing between the plain and the replaced rewards is up to the caller.
 */
namespace GameData;

/// <summary>One step of a lobby event's pass, with its weekly flag and replaced rewards.</summary>
[Schema("LobbyEventSeasonPass")]
public partial class LobbyEventSeasonPassRecord : DataRecord
{
    [Field] public partial int Step { get; set; }
    [Field] public partial int NeedXP { get; set; }
    /// <summary>
    /// An int rather than a bool, so a condition has to compare it with a number.
    /// </summary>
    [Field] public partial int Weekly { get; set; }
    [Field] public partial int RewardCount { get; set; }
    [Field] public partial int RewardVipCount { get; set; }
    [Field] public partial int ReplacedRewardCount { get; set; }
    [Field] public partial int ReplacedRewardVipCount { get; set; }
    [Field] public partial string? DataKey { get; set; }
    [Field] public partial string? Reward { get; set; }
    [Field] public partial string? RewardVip { get; set; }
    [Field] public partial string? ReplacedReward { get; set; }
    [Field] public partial string? ReplacedRewardVip { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    /// <summary>
    /// Separate from NeedItemCount; nothing here holds the two to one length, so check both before
    /// sharing an index.
    /// </summary>
    [Field] public partial List<string>? NeedItem { get; set; }
}
