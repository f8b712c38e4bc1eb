namespace GameData;

/// <summary>
/// One season pass: its days, its in-app product, lobby event and shop tab. The three date
/// getters parse once and keep their day; <see cref="ResetDate"/> refills all three.
/// </summary>
[Schema("SeasonPass")]
public partial class SeasonPassRecord : DataRecord
{
    [Field] public partial int StartDate { get; set; }
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int PointStartDateMin { get; set; }
    [Field] public partial int ProgressDay { get; set; }
    [Field] public partial int StartDialogue { get; set; }
    [Field] public partial int StartableVersion { get; set; }
    [Field] public partial string? Name { get; set; }
    [Field] public partial Shop_InAppRecord? Inapp { get; set; }
    [Field] public partial LobbyEventRecord? LobbyEvent { get; set; }
    [Field] public partial Shop_BaseRecord? ShopTabOrder { get; set; }
    [Field] public partial List<int>? ConditionQuest { get; set; }

    private DateTime? _start;
    private DateTime? _end;
    private DateTime? _pointStartDateMin;

    /// <summary>
    /// Parses the three days afresh into their caches, in field order; a day that does not
    /// parse stops it there, leaving that cache and the later ones as they were. Call it after
    /// changing the days for the getters to follow.
    /// </summary>
    public void ResetDate()
    {
        _start = DataUtil.GetDateParse(StartDate);
        _end = RecordDate.ParseEndOfDay(EndDate);
        _pointStartDateMin = DataUtil.GetDateParse(PointStartDateMin);
    }

    public DateTime GetStartDate() => RecordDate.Cached(ref _start, StartDate);

    public DateTime GetEndDate() => RecordDate.Cached(ref _end, EndDate, end: DayEnd.BeforeCaching);

    public DateTime GetPointStartDateMin() => RecordDate.Cached(ref _pointStartDateMin, PointStartDateMin);
}
