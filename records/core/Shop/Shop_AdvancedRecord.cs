/*
 * Holds how one advanced shop offer is shown and timed: popup and icon settings, text keys, hours
 * and counts. These are plain values for other code to interpret; the only derived one is
 * GetEndDate, which turns EndDate into a DateTime through RecordDate and caches it in _end. Each
 * field must also be named exactly once in SchemaOrder, whose order differs from the declarations.
 */
namespace GameData;

/// <summary>The presentation and timing of one advanced shop offer.</summary>
[Schema("Shop_Advanced", SchemaOrder = new[]
{
    "ShopKey", "EndDate", "LobbyEventEnd", "AppearedHours", "MaxAppearCount", "ReappearedHours",
    "PopupShowType", "FirstPopupCooltime", "ShowPopupCooltime", "ShowPopupCondition",
    "CountConditionList", "DefaultConditionList", "PopupType", "LobbyIconType", "LobbyIconBGScale",
    "LobbyIconDecoType", "LobbyIconDecoType2", "BGType", "DecoType", "TitleType", "TitleDecoType",
    "TitleKey", "DescKey", "PopupName", "LobbyIconName",
})]
public partial class Shop_AdvancedRecord : DataRecord
{
    // Set this before the first GetEndDate call; a later change does not reach the cached date.
    // There is no HasDate here, so a caller that wants to know whether a day is set must look at
    // this value itself.
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int AppearedHours { get; set; }
    [Field] public partial int MaxAppearCount { get; set; }
    [Field] public partial int ReappearedHours { get; set; }
    [Field] public partial int PopupShowType { get; set; }
    [Field] public partial int FirstPopupCooltime { get; set; }
    [Field] public partial int ShowPopupCooltime { get; set; }
    [Field] public partial int ShowPopupCondition { get; set; }
    [Field] public partial int PopupType { get; set; }
    [Field] public partial int LobbyIconType { get; set; }
    [Field] public partial int LobbyIconDecoType { get; set; }
    [Field] public partial int LobbyIconDecoType2 { get; set; }
    [Field] public partial int BGType { get; set; }
    [Field] public partial int DecoType { get; set; }
    [Field] public partial int TitleType { get; set; }
    [Field] public partial int TitleDecoType { get; set; }
    [Field] public partial float LobbyIconBGScale { get; set; }
    [Field] public partial string? ShopKey { get; set; }
    [Field] public partial string? LobbyEventEnd { get; set; }
    [Field] public partial string? TitleKey { get; set; }
    [Field] public partial string? DescKey { get; set; }
    [Field] public partial string? PopupName { get; set; }
    [Field] public partial string? LobbyIconName { get; set; }
    [Field] public partial List<int>? CountConditionList { get; set; }
    [Field] public partial List<int>? DefaultConditionList { get; set; }

    // Null means not parsed yet. GetEndDate passes it by reference so that the first result can be
    // stored here.
    private DateTime? _end;

    /// <summary>23:59:59 of the <see cref="EndDate"/> day, parsed once and kept for the life of this object.</summary>
    public DateTime GetEndDate() => RecordDate.Cached(ref _end, EndDate, end: DayEnd.BeforeCaching);
}
