/*
 * Runs the same set of cache rules over every getter in the Getters table. A getter parses a raw
 * integer day on first use, moves end dates to the day's last second and keeps the result. The
 * table states for each getter how a raw 0 is treated, whether the date is shifted and whether
 * ResetDate parses it again, and the theories select their rows from those properties. To cover
 * another getter, add a row; the tests work through the Getter delegates and never name a record
 * type.
 */
namespace GameData.Tests.Events;

/// <summary>Every cached date getter of the event and shop records, driven from one table.</summary>
[Collection(StoreCollection.Name)]
public sealed class DateWindowTests : EventsDataTest
{
    /// <summary>
    /// The date every getter in the table gives, before any shift, on a record nobody has changed.
    /// </summary>
    private static readonly DateTime Day2022 = new(2022, 1, 1);
    /// <summary>
    /// Matches the raw day 20230105 that the tests set to tell a new parse from the starting date.
    /// </summary>
    private static readonly DateTime Day2023 = new(2023, 1, 5);
    private static readonly TimeSpan LastSecond = new(23, 59, 59);

    /// <summary>One getter: its record and raw day field, its zero rule and shift, and whether <c>ResetDate</c> refills it.</summary>
    public sealed record Getter(
        Func<DataRecord> Create,
        Action<DataRecord, int> SetDay,
        Func<DataRecord, DateTime> Get,
        ZeroDay Zero,
        bool Shifted,
        Action<DataRecord>? ResetDate,
        bool Refilled)
    {
        /// <summary>
        /// Takes the unshifted day: for 2023-01-05 a shifted getter expects 2023-01-05 23:59:59 and
        /// the others midnight.
        /// </summary>
        public DateTime Expected(DateTime day) => Shifted ? day + LastSecond : day;
    }

    /// <summary>
    /// Wraps typed delegates so that getters of different records fit one table. The casts to T
    /// hold only for records made by the same row's Create, or clones of them. A missing resetDate
    /// stays null, because the row selection below tests for null.
    /// </summary>
    private static Getter Of<T>(
        Func<T> create, Action<T, int> setDay, Func<T, DateTime> get,
        ZeroDay zero = ZeroDay.Fails, bool shifted = false, Action<T>? resetDate = null, bool refilled = false)
        where T : DataRecord =>
        new(() => create(), (r, d) => setDay((T)r, d), r => get((T)r), zero, shifted,
            resetDate is null ? null : r => resetDate((T)r), refilled);

    /// <summary>
    /// The key doubles as the test case name. ZeroDay.Fails means a raw 0 throws, Minimum returns
    /// DateTime.MinValue without caching it, and MinimumCached stores it like a parsed date.
    /// </summary>
    private static readonly Dictionary<string, Getter> Getters = new()
    {
        ["LobbyEvent.GetPointStartDate"] = LobbyEvent((r, d) => r.PointStartDate = d, r => r.GetPointStartDate(), ZeroDay.Minimum, refilled: true),
        ["LobbyEvent.GetPointStartDateMin"] = LobbyEvent((r, d) => r.PointStartDateMin = d, r => r.GetPointStartDateMin(), refilled: true),
        ["LobbyEvent.GetPointEndDate"] = LobbyEvent((r, d) => r.PointEndDate = d, r => r.GetPointEndDate(), ZeroDay.Minimum, shifted: true, refilled: true),
        ["LobbyEvent.GetShopStartDate"] = LobbyEvent((r, d) => r.ShopStartDate = d, r => r.GetShopStartDate(), refilled: true),
        ["LobbyEvent.GetShopEndDate"] = LobbyEvent((r, d) => r.ShopEndDate = d, r => r.GetShopEndDate(), shifted: true, refilled: true),
        ["LobbyEvent.GetMultipleStartDate"] = LobbyEvent((r, d) => r.MultipleStartDate = d, r => r.GetMultipleStartDate(), ZeroDay.MinimumCached),
        ["LobbyEvent.GetMultipleEndDate"] = LobbyEvent((r, d) => r.MultipleEndDate = d, r => r.GetMultipleEndDate(), ZeroDay.MinimumCached, shifted: true),
        ["LobbyEvent.GetNoticeStartDate"] = LobbyEvent((r, d) => r.NoticeStartDate = d, r => r.GetNoticeStartDate(), ZeroDay.Minimum),
        ["LobbyEvent.GetFlowerBoosterStartDate"] = LobbyEvent((r, d) => r.FlowerBoosterStartDate = d, r => r.GetFlowerBoosterStartDate(), ZeroDay.MinimumCached),

        ["SeasonPass.GetStartDate"] = SeasonPass((r, d) => r.StartDate = d, r => r.GetStartDate()),
        ["SeasonPass.GetEndDate"] = SeasonPass((r, d) => r.EndDate = d, r => r.GetEndDate(), shifted: true),
        ["SeasonPass.GetPointStartDateMin"] = SeasonPass((r, d) => r.PointStartDateMin = d, r => r.GetPointStartDateMin()),

        ["LobbyEventSeasonPass_Condition.GetStartDate"] = Of(() => new LobbyEventSeasonPass_ConditionRecord("EventPassCondition"), (r, d) => r.StartDate = d, r => r.GetStartDate(), ZeroDay.Minimum),
        ["LobbyEventSeasonPass_Condition.GetStartDateMin"] = Of(() => new LobbyEventSeasonPass_ConditionRecord("EventPassCondition"), (r, d) => r.StartDateMin = d, r => r.GetStartDateMin(), ZeroDay.Minimum),
        ["LobbyEventSeasonPass_Condition.GetEndDate"] = Of(() => new LobbyEventSeasonPass_ConditionRecord("EventPassCondition"), (r, d) => r.EndDate = d, r => r.GetEndDate(), shifted: true),

        ["LobbyEventShop.GetStartDate"] = Of(() => new LobbyEventShopRecord("Shop_Tree"), (r, d) => r.StartDate = d, r => r.GetStartDate()),
        ["LobbyEventShop.GetEndDate"] = Of(() => new LobbyEventShopRecord("Shop_Tree"), (r, d) => r.EndDate = d, r => r.GetEndDate(), shifted: true),

        ["Shop_Advanced.GetEndDate"] = Of(() => new Shop_AdvancedRecord("Advanced_Offer"), (r, d) => r.EndDate = d, r => r.GetEndDate(), shifted: true),
        ["Shop_AdvancedCondition.GetStartDate"] = Of(() => new Shop_AdvancedConditionRecord("Advanced_Condition"), (r, d) => r.StartDate = d, r => r.GetStartDate()),
        ["Shop_AdvancedCondition.GetEndDate"] = Of(() => new Shop_AdvancedConditionRecord("Advanced_Condition"), (r, d) => r.EndDate = d, r => r.GetEndDate(), shifted: true),
    };

    /// <summary>
    /// ResetDate is passed for every lobby getter, but refilled defaults to false: the multiple,
    /// notice and flower booster dates keep their caches through it, and the tests check that too.
    /// </summary>
    private static Getter LobbyEvent(
        Action<LobbyEventRecord, int> setDay, Func<LobbyEventRecord, DateTime> get,
        ZeroDay zero = ZeroDay.Fails, bool shifted = false, bool refilled = false) =>
        Of(() => new LobbyEventRecord("Event_Spring"), setDay, get, zero, shifted, r => r.ResetDate(), refilled);

    /// <summary>
    /// All three season pass getters fail on 0 and are refilled by ResetDate, so neither is left to
    /// the caller.
    /// </summary>
    private static Getter SeasonPass(Action<SeasonPassRecord, int> setDay, Func<SeasonPassRecord, DateTime> get, bool shifted = false) =>
        Of(() => new SeasonPassRecord("Pass_Summer"), setDay, get, ZeroDay.Fails, shifted, r => r.ResetDate(), refilled: true);

    public static TheoryData<string> AllGetters => new(Getters.Keys);

    /// <summary>
    /// The rule comes in as the extra argument of MemberData, so each theory runs only on the
    /// getters that follow it.
    /// </summary>
    public static TheoryData<string> GettersWithZeroRule(ZeroDay zero) =>
        new(Getters.Where(g => g.Value.Zero == zero).Select(g => g.Key));

    /// <summary>
    /// Leaves out records that have no ResetDate, so the test that uses these rows can call the
    /// delegate without a null check.
    /// </summary>
    public static TheoryData<string> GettersOfRecordsWithResetDate =>
        new(Getters.Where(g => g.Value.ResetDate is not null).Select(g => g.Key));

    [Theory]
    [MemberData(nameof(AllGetters))]
    public void ParsesTheDayAndShiftsEndDatesToTheDaysLastSecond(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();

        Assert.Equal(getter.Expected(Day2022), getter.Get(record));

        var other = getter.Create().ShallowClone();
        getter.SetDay(other, 20231231);
        // A shifted getter must end on 2023-12-31 23:59:59 and not roll over into the next year.
        Assert.Equal(getter.Expected(new DateTime(2023, 12, 31)), getter.Get(other));
        Assert.Equal(DateTimeKind.Unspecified, getter.Get(other).Kind);
    }

    [Theory]
    [MemberData(nameof(AllGetters))]
    public void AnUnparsableDayThrowsAndLeavesTheCacheEmpty(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        // February 30 has the right number of digits but is no date, so parsing fails.
        getter.SetDay(record, 20230230);

        Assert.Throws<FormatException>(() => getter.Get(record));
        getter.SetDay(record, 20230105);
        // Had the failed read stored anything, this one would return it instead of parsing the
        // corrected day.
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));
    }

    [Theory]
    [MemberData(nameof(GettersWithZeroRule), ZeroDay.Fails)]
    public void WithoutAZeroRuleZeroFailsOnEveryCall(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        getter.SetDay(record, 0);

        Assert.Throws<FormatException>(() => getter.Get(record));
        // The second call shows that the failure is not remembered as a value either.
        Assert.Throws<FormatException>(() => getter.Get(record));
    }

    [Theory]
    [MemberData(nameof(GettersWithZeroRule), ZeroDay.Minimum)]
    public void ZeroGivesTheUnshiftedMinimumAndLeavesTheCacheAlone(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        getter.SetDay(record, 0);
        // No shift applies here, even for GetPointEndDate: the result is midnight of the first
        // day, not 23:59:59.
        Assert.Equal(DateTime.MinValue, getter.Get(record));

        // The cache stayed empty, so the first real day is parsed; from then on it is kept,
        // while a raw 0 still wins because it is tested first.
        getter.SetDay(record, 20230105);
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));
        getter.SetDay(record, 0);
        Assert.Equal(DateTime.MinValue, getter.Get(record));
        getter.SetDay(record, 20240401);
        // The raw day is now 2024-04-01, but the date cached from 20230105 is returned, since only
        // a raw 0 bypasses the cache.
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));
    }

    [Theory]
    [MemberData(nameof(GettersWithZeroRule), ZeroDay.MinimumCached)]
    public void ZeroCachesTheMinimumForGood(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        getter.SetDay(record, 0);
        // Unlike the uncached rule, the shift is applied: GetMultipleEndDate gives 23:59:59 on the
        // first day of year 1.
        Assert.Equal(getter.Expected(DateTime.MinValue), getter.Get(record));

        getter.SetDay(record, 20230105);
        // ResetDate does not refill these getters, so the stored minimum outlives both the new day
        // and the reset.
        getter.ResetDate?.Invoke(record);
        Assert.Equal(getter.Expected(DateTime.MinValue), getter.Get(record));
    }

    [Theory]
    [MemberData(nameof(AllGetters))]
    public void TheCacheSurvivesSettersResetsAndReloadsButNotClones(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        getter.SetDay(record, 20230105);
        // This read fills the cache that the following steps try to disturb.
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));

        record.ResetAll();
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));

        getter.SetDay(record, 20240401);
        // Reloads the record under its own key after the setter has changed the day; the cached
        // date must not follow.
        record.LoadFromSavedData(record.Key);
        Assert.Equal(getter.Expected(Day2023), getter.Get(record));

        var clone = record.ShallowClone();
        // The clone parses 20240401, which shows that it takes over the current raw day but not
        // the cached date.
        Assert.Equal(getter.Expected(new DateTime(2024, 4, 1)), getter.Get(clone));
    }

    [Theory]
    [MemberData(nameof(GettersOfRecordsWithResetDate))]
    public void ResetDateRefillsExactlyItsOwnCaches(string name)
    {
        var getter = Getters[name];
        var record = getter.Create();
        // The cache has to be filled before the day changes, or a getter that ResetDate skips
        // would parse the new day anyway and the test could not tell them apart.
        Assert.Equal(getter.Expected(Day2022), getter.Get(record));

        getter.SetDay(record, 20230105);
        getter.ResetDate!(record);

        // Refilled getters move on to 2023-01-05, and the others still return 2022-01-01 from
        // their cache.
        Assert.Equal(getter.Expected(getter.Refilled ? Day2023 : Day2022), getter.Get(record));
    }
}
