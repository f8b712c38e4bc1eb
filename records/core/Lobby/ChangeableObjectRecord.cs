namespace GameData;

/// <summary>
/// An object of the lobby that can be changed: the lobby object it is based on, what the
/// change needs, what it gives and the images and effects it shows.
/// </summary>
[Schema("ChangeableObject")]
public partial class ChangeableObjectRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? BaseLobbyObject { get; set; }
    [Field] public partial List<int>? NeedItemCounts { get; set; }
    [Field] public partial List<int>? ItemDurations { get; set; }
    [Field] public partial List<int>? AfterCustomQuest { get; set; }
    [Field] public partial List<int>? ShowAlways { get; set; }
    [Field] public partial List<int>? AfterFirstSetDialogue { get; set; }
    [Field] public partial List<int>? NeedCompleteQuest { get; set; }
    [Field] public partial List<int>? RewardItemCounts { get; set; }
    [Field] public partial List<string>? NeedItemTypes { get; set; }
    [Field] public partial List<string>? NeedLobbyObjects { get; set; }
    [Field] public partial List<string>? AfterFX { get; set; }
    [Field] public partial List<string>? DefaultAfterImages { get; set; }
    [Field] public partial List<string>? DefaultImages { get; set; }
    [Field] public partial List<string>? RewardItems { get; set; }
}
