/*
 * Holds one DailyQuest row; needed items and rewards each use a key list and a separate, unchecked
 * count list.
 */
namespace GameData;

[Schema("DailyQuest")]
public partial class DailyQuestRecord : DataRecord
{
    [Field] public partial int Id { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<int>? RewardItemCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
    [Field] public partial List<string>? Reward { get; set; }
}
