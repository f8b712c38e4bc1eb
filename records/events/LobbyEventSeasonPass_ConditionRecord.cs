namespace GameData;

/// <summary>
/// The condition of a lobby event's pass: its days and how it earns XP. Its date getters
/// parse once and keep their day for the life of this object; nothing refills them.
/// </summary>
[Schema("LobbyEventSeasonPass_Condition")]
public partial class LobbyEventSeasonPass_ConditionRecord : DataRecord
{
    [Field] public partial int StartDate { get; set; }
    [Field] public partial int StartDateMin { get; set; }
    [Field] public partial int EndDate { get; set; }
    [Field] public partial int Duration { get; set; }
    [Field] public partial int EXPEarnType { get; set; }
    [Field] public partial int EXPEarnValue { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? LobbyEventEnd { get; set; }
    [Field] public partial string? ShopKey { get; set; }

    private DateTime? _startDate;
    private DateTime? _startDateMin;
    private DateTime? _endDate;

    public DateTime GetStartDate() => RecordDate.Cached(ref _startDate, StartDate, ZeroDay.Minimum);

    public DateTime GetStartDateMin() => RecordDate.Cached(ref _startDateMin, StartDateMin, ZeroDay.Minimum);

    public DateTime GetEndDate() => RecordDate.Cached(ref _endDate, EndDate, end: DayEnd.OnReturn);
}
