namespace GameData;

/// <summary>One offer of a lobby event's shop, with its day window, group and lobby object.</summary>
[Schema("LobbyEventShop")]
public partial class LobbyEventShopRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int Cost { get; set; }
    [Field] public partial int StartDate { get; set; }
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int ShopDuration { get; set; }
    [Field] public partial int PurchasableCount { get; set; }
    [Field] public partial int GroupMinOpenDays { get; set; }
    [Field] public partial int GroupOpenDialogue { get; set; }
    [Field] public partial int GroupCompleteDialogue { get; set; }
    [Field] public partial int NextGroupMinBuyCount { get; set; }
    [Field] public partial int ResetType { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? LobbyEvent { get; set; }
    [Field] public partial string? GroupKey { get; set; }
    [Field] public partial string? CostType { get; set; }
    [Field] public partial LobbyObjectRecord? LobbyObject { get; set; }
    [Field] public partial List<int>? NeedCompleteQuest { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? NeedPurchaseItems { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }

    private DateTime? _startDate;
    private DateTime? _endDate;

    /// <summary>00:00:00 of the <see cref="StartDate"/> day, parsed once and kept for the life of this object.</summary>
    public DateTime GetStartDate() => RecordDate.Cached(ref _startDate, StartDate);

    /// <summary>23:59:59 of the <see cref="EndDate"/> day, parsed once and kept for the life of this object.</summary>
    public DateTime GetEndDate() => RecordDate.Cached(ref _endDate, EndDate, end: DayEnd.OnReturn);
}
