namespace GameData;

/// <summary>A lemon-tree event quest; its event rewards are persisted fields.</summary>
[Schema("EventQuestLemonTree")]
public partial class EventQuestLemonTreeRecord : DataRecord, IEventQuest
{
    [Field] public partial int Id { get; set; }
    [Field] public partial int RewardEventCoin { get; set; }
    [Field] public partial int RewardEventXP { get; set; }
    [Field] public partial string? Actor { get; set; }
    [Field] public partial string? CompleteDialogue { get; set; }
    [Field] public partial List<int>? CompleteOpenQuest { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
}
