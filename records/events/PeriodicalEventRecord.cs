/*
 * Carries the settings of one periodical event as typed values: its days, rotation, pass shops,
 * texts and images. Unlike LobbyEventShopRecord it has no date getters and keeps no parsed days,
 * so there is no date cache to refill after a day changes; turning the integers into dates, and
 * deciding whether the event is running, falls to the caller.
 */
namespace GameData;

/// <summary>One periodical event; its days are plain integers for the caller.</summary>
[Schema("PeriodicalEvent")]
public partial class PeriodicalEventRecord : DataRecord
{
    [Field] public partial int StartDate { get; set; }
    /// <summary>
    /// LobbyEventShopRecord's end getter returns 23:59:59 of its day, but this is the bare number:
    /// a caller that parses it must itself settle whether the last day counts in full.
    /// </summary>
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int PassStartDayOfWeek { get; set; }
    [Field] public partial int PassEndDayOfWeek { get; set; }
    [Field] public partial int OpenQuest { get; set; }
    [Field] public partial int NoticeFirstViewCoolTime { get; set; }
    [Field] public partial int StartDialogue { get; set; }
    [Field] public partial int CenterObjectIndex { get; set; }
    [Field] public partial int StartableVersion { get; set; }
    [Field] public partial int RotationStartDate { get; set; }
    [Field] public partial int RotationWeek { get; set; }

    // Spelt as the data file's column is.
    [Field] public partial int RoattionGap { get; set; }

    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? NoticeName { get; set; }
    [Field] public partial string? EndPopupName { get; set; }
    [Field] public partial string? CenterObjectArea { get; set; }
    [Field] public partial string? PassShopKeyInventory { get; set; }
    [Field] public partial string? PassShopKeyNormal { get; set; }
    [Field] public partial string? PassShopKeyComplete { get; set; }
    [Field] public partial string? ItemCategory { get; set; }
    [Field] public partial string? LastItemType { get; set; }
    [Field] public partial string? ChestCategory { get; set; }
    [Field] public partial string? RareSeedBoxItemType { get; set; }
    [Field] public partial string? LobbyObjectItem { get; set; }
    [Field] public partial string? UIObjectFx { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? CompletePassKey { get; set; }
    [Field] public partial string? EasyPassKey { get; set; }
    [Field] public partial string? BookDuringEventDescKey { get; set; }
    [Field] public partial string? BookAfterFindDescKey { get; set; }
    [Field] public partial string? BookAfterRewardFindDescKey { get; set; }
    [Field] public partial string? BookBeforeFindDescKey { get; set; }
    [Field] public partial string? AlbumImageKey { get; set; }
    [Field] public partial string? FinalFlowerName { get; set; }
    [Field] public partial string? PassPurchaseFrame { get; set; }
    [Field] public partial List<int>? PassSkipStartDate { get; set; }
    /// <summary>
    /// A list of its own beside PassSkipStartDate. Nothing here checks that both have the same
    /// length or that an end follows its start, so compare the counts, and allow for null, before
    /// reading the two by one index.
    /// </summary>
    [Field] public partial List<int>? PassSkipEndDate { get; set; }
}
