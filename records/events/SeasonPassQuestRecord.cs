namespace GameData;

/// <summary>A season-pass quest.</summary>
[Schema("SeasonPassQuest")]
public partial class SeasonPassQuestRecord : DataRecord, IEventQuest
{
    [Field] public partial int Id { get; set; }
    [Field] public partial int ItemGroup { get; set; }
    [Field] public partial string? SeasonPassKey { get; set; }
    [Field] public partial string? Actor { get; set; }
    [Field] public partial string? CompleteDialogue { get; set; }
    [Field] public partial List<int>? CompleteOpenQuest { get; set; }
    [Field] public partial List<int>? SeasonPassLevel { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<int>? RewardCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
    [Field] public partial List<string>? Reward { get; set; }

    // The schema has no event rewards: the caller sets them on this object. They are neither
    // stored, loaded, saved, reset nor cloned.
    public int RewardEventCoin { get; set; }

    public int RewardEventXP { get; set; }
}
