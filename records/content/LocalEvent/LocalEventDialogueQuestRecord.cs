using Kx.Constant;

namespace GameData;

/// <summary>
/// One entry of a local event's dialogue, which may also be a quest asking for items. Besides
/// its columns it serves the dialogue views as a small view model: the counts the player holds
/// of the needed items, and a memo of the needed items' types. Neither is stored, saved,
/// loaded, reset or cloned.
/// </summary>
[Schema("LocalEventDialogueQuest", KeylessConstructor = true)]
public partial class LocalEventDialogueQuestRecord : DataRecord
{
    /// <summary>The counts held of the needed items, shown beside <see cref="NeedItemCount"/>;
    /// set only by <see cref="SetCurrent"/>.</summary>
    public List<int>? CurrentItemCount;

    // Item type per position of NeedItem, so the caller finds each item's type once.
    private Dictionary<int, ItemType>? NeedItemTypes;

    [Field] public partial int Index { get; set; }
    [Field] public partial int SelectableIndex { get; set; }
    [Field] public partial int SelectingIndex { get; set; }
    [Field] public partial int FromSelecting { get; set; }
    [Field] public partial int Type { get; set; }
    [Field] public partial int CharacterPos { get; set; }
    [Field] public new partial string? Key { get; set; }
    /// <summary>The key of the local event the entry belongs to, kept as text.</summary>
    [Field] public partial string? LocalEventKey { get; set; }
    [Field] public partial string? CustomValue { get; set; }
    [Field] public partial string? Expression { get; set; }
    [Field] public partial string? TitleKey { get; set; }
    [Field] public partial string? DescriptionKey { get; set; }
    [Field] public partial string? VoiceKey { get; set; }
    [Field] public partial string? Actor { get; set; }
    [Field] public partial string? ActorNameKey { get; set; }
    [Field] public partial string? SelectingActor { get; set; }
    [Field] public partial string? SelectingActorNameKey { get; set; }
    [Field] public partial string? SelectingExpression { get; set; }
    [Field] public partial string? SelectingDescKey { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<int>? RewardItemCount { get; set; }
    [Field] public partial List<int>? AddRewardItemCount { get; set; }
    [Field] public partial List<int>? ETCRewardItemCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
    [Field] public partial List<string>? RewardItem { get; set; }
    [Field] public partial List<string>? AddRewardItem { get; set; }
    [Field] public partial List<string>? ETCRewardItem { get; set; }

    private bool HasNeedItems => NeedItem is { Count: > 0 };

    /// <summary>Whether the entry asks for at least one item.</summary>
    public bool IsQuest() => HasNeedItems;

    /// <summary>
    /// Keeps <paramref name="counts"/> itself (not a copy) as <see cref="CurrentItemCount"/> when
    /// the entry is a quest; otherwise clears <see cref="CurrentItemCount"/>.
    /// </summary>
    public void SetCurrent(List<int>? counts) => CurrentItemCount = HasNeedItems ? counts : null;

    /// <summary>
    /// The item type of the need-item at <paramref name="index"/>: <paramref name="func"/> is
    /// called the first time an index is asked for and its result is kept for that index from
    /// then on, whatever function later calls pass. An entry that asks for no item gives
    /// <see cref="ItemType.None"/> and forgets every kept type. The index is a memo key only and
    /// is not checked against <see cref="NeedItem"/>.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="func"/> is none while the index
    /// has no kept type; nothing is kept for it.</exception>
    public ItemType GetItemType(int index, Func<ItemType>? func)
    {
        if (!HasNeedItems)
        {
            NeedItemTypes = null;
            return ItemType.None;
        }

        NeedItemTypes ??= new Dictionary<int, ItemType>();
        if (!NeedItemTypes.TryGetValue(index, out var itemType))
        {
            ArgumentNullException.ThrowIfNull(func);
            itemType = func();
            NeedItemTypes[index] = itemType;
        }
        return itemType;
    }
}
