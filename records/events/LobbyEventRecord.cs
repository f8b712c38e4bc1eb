namespace GameData;

/// <summary>
/// One lobby event: its point, shop, notice, multiplier and flower-booster days, its dialogues,
/// images and quests, and its two in-game earning tables. The date getters parse a raw day
/// once and keep it; only <see cref="ResetDate"/> refills the point and shop caches.
/// </summary>
[Schema("LobbyEvent")]
public partial class LobbyEventRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int EventType { get; set; }
    [Field] public partial int PointStartDate { get; set; }
    [Field] public partial int FirstAccessDateMin { get; set; }
    [Field] public partial int PointStartDateMin { get; set; }
    [Field] public partial int PointEndDate { get; set; }
    [Field] public partial int ShopStartDate { get; set; }
    [Field] public partial int ShopEndDate { get; set; }
    [Field] public partial int ShopDuration { get; set; }
    [Field] public partial int NoticeStartDate { get; set; }
    [Field] public partial int NoticeFirstViewCoolTime { get; set; }
    [Field] public partial int PresentObtainedPoint { get; set; }
    [Field] public partial int MultipleStartDate { get; set; }
    [Field] public partial int MultipleEndDate { get; set; }
    [Field] public partial int AddedMultipleTime { get; set; }
    [Field] public partial int MaxMultipleTime { get; set; }
    [Field] public partial int MaxPointExchange { get; set; }
    [Field] public partial int StartChangeDialogue { get; set; }
    [Field] public partial int StartDialogue { get; set; }
    [Field] public partial int EndDialogue { get; set; }
    [Field] public partial int FlowerBoosterStartDate { get; set; }
    [Field] public partial int FlowerItemPoint { get; set; }
    [Field] public partial int CenterObjectIndex { get; set; }
    [Field] public partial int StartableVersion { get; set; }
    [Field] public partial int EventLobbyOpenQuest { get; set; }
    [Field] public partial int MirelDialogueExpression { get; set; }
    [Field] public partial float MultipleValue { get; set; }
    [Field] public partial float PointExchangeRate { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? NoticeName { get; set; }
    [Field] public partial string? EndPopupName { get; set; }
    [Field] public partial string? ItemCategoryName { get; set; }
    [Field] public partial string? FlowerItemKey { get; set; }
    [Field] public partial string? FlowerStickerIcon { get; set; }
    [Field] public partial string? DetailImageKey { get; set; }
    [Field] public partial string? SimpleImageKey { get; set; }
    [Field] public partial string? AlbumImageKey { get; set; }
    [Field] public partial string? CenterObjectArea { get; set; }
    [Field] public partial LobbyEventIngameEarnRecord? IngameEarnType { get; set; }
    [Field] public partial LobbyEventIngameEarnRecord? IngameSpecialEarnType { get; set; }
    [Field] public partial List<int>? EarnPointType { get; set; }
    [Field] public partial List<int>? StartNoticeQuest { get; set; }
    [Field] public partial List<int>? StartQuest { get; set; }
    [Field] public partial List<string>? NeedDownloadKeys { get; set; }
    [Field] public partial List<string>? ModelChangedCharacters { get; set; }
    [Field] public partial List<string>? ModelChangedKeys { get; set; }

    private DateTime? _pointStartDate;
    private DateTime? _pointStartDateMin;
    private DateTime? _pointEndDate;
    private DateTime? _shopStartDate;
    private DateTime? _shopEndDate;
    private DateTime? _multipleStartDate;
    private DateTime? _multipleEndDate;
    private DateTime? _noticeStartDate;
    private DateTime? _flowerBoosterStartDate;

    /// <summary>
    /// Parses the point and shop days afresh into their caches, in field order; a day that
    /// does not parse stops it there, leaving that cache and the later ones as they were.
    /// </summary>
    public void ResetDate()
    {
        _pointStartDate = DataUtil.GetDateParse(PointStartDate);
        _pointStartDateMin = DataUtil.GetDateParse(PointStartDateMin);
        _pointEndDate = DataUtil.GetDateParse(PointEndDate);
        _shopStartDate = DataUtil.GetDateParse(ShopStartDate);
        _shopEndDate = DataUtil.GetDateParse(ShopEndDate);
    }

    public DateTime GetPointStartDate() =>
        RecordDate.Cached(ref _pointStartDate, PointStartDate, ZeroDay.Minimum);

    public DateTime GetPointStartDateMin() =>
        RecordDate.Cached(ref _pointStartDateMin, PointStartDateMin);

    public DateTime GetPointEndDate() =>
        RecordDate.Cached(ref _pointEndDate, PointEndDate, ZeroDay.Minimum, DayEnd.OnReturn);

    public DateTime GetShopStartDate() =>
        RecordDate.Cached(ref _shopStartDate, ShopStartDate);

    public DateTime GetShopEndDate() =>
        RecordDate.Cached(ref _shopEndDate, ShopEndDate, end: DayEnd.OnReturn);

    public DateTime GetMultipleStartDate() =>
        RecordDate.Cached(ref _multipleStartDate, MultipleStartDate, ZeroDay.MinimumCached);

    public DateTime GetMultipleEndDate() =>
        RecordDate.Cached(ref _multipleEndDate, MultipleEndDate, ZeroDay.MinimumCached, DayEnd.OnReturn);

    public DateTime GetNoticeStartDate() =>
        RecordDate.Cached(ref _noticeStartDate, NoticeStartDate, ZeroDay.Minimum);

    public DateTime GetFlowerBoosterStartDate() =>
        RecordDate.Cached(ref _flowerBoosterStartDate, FlowerBoosterStartDate, ZeroDay.MinimumCached);
}
