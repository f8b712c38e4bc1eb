/*
 * Pins how ResetDate rebuilds cached DateTime values from raw integer days such as 20230105. Each
 * theory passes AssertResetDate the record's ResetDate method and its caches in the expected
 * refill order, and the index of one bad day then divides them into refilled and stale. A separate
 * fact covers a raw day of zero.
 */
namespace GameData.Tests.Events;

/// <summary><c>ResetDate</c> refills its caches in field order and stops at the first day that does not parse.</summary>
[Collection(StoreCollection.Name)]
public sealed class ResetDateTests : EventsDataTest
{
    /// <summary>
    /// 30 February does not exist, so parsing this day throws a FormatException.
    /// </summary>
    private const int BadDay = 20230230;
    private static readonly DateTime FileDay = new(2022, 1, 1);
    private static readonly DateTime NewDay = new(2023, 1, 5);
    private static readonly TimeSpan LastSecond = new(23, 59, 59);

    /// <summary>One cache that <c>ResetDate</c> refills: its day's setter, its getter and whether the getter shifts.</summary>
    private sealed record Refilled(Action<int> SetDay, Func<DateTime> Get, bool Shifted)
    {
        /// <summary>
        /// An end day counts up to its last second: 20220101 is read as 1 January 2022, 23:59:59.
        /// </summary>
        public DateTime Expected(DateTime day) => Shifted ? day + LastSecond : day;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public void LobbyEventRefillsPointAndShopCachesUpToTheFirstBadDay(int failing)
    {
        var lobbyEvent = new LobbyEventRecord("Event_Spring");
        // The order of these entries is part of what is tested, since a cache's position decides
        // whether it counts as refilled.
        AssertResetDate(lobbyEvent.ResetDate, failing,
            new(d => lobbyEvent.PointStartDate = d, lobbyEvent.GetPointStartDate, false),
            new(d => lobbyEvent.PointStartDateMin = d, lobbyEvent.GetPointStartDateMin, false),
            new(d => lobbyEvent.PointEndDate = d, lobbyEvent.GetPointEndDate, true),
            new(d => lobbyEvent.ShopStartDate = d, lobbyEvent.GetShopStartDate, false),
            new(d => lobbyEvent.ShopEndDate = d, lobbyEvent.GetShopEndDate, true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void SeasonPassRefillsItsThreeCachesUpToTheFirstBadDay(int failing)
    {
        var pass = new SeasonPassRecord("Pass_Summer");
        AssertResetDate(pass.ResetDate, failing,
            new(d => pass.StartDate = d, pass.GetStartDate, false),
            new(d => pass.EndDate = d, pass.GetEndDate, true),
            new(d => pass.PointStartDateMin = d, pass.GetPointStartDateMin, false));
    }

    [Fact]
    public void LobbyEventResetDateHasNoZeroRule()
    {
        var lobbyEvent = new LobbyEventRecord("Event_Spring");
        lobbyEvent.PointStartDate = 0;

        // Zero is parsed like another day and fails. No getter ran beforehand, so no file day is
        // cached.
        Assert.Throws<FormatException>(lobbyEvent.ResetDate);
        Assert.Equal(DateTime.MinValue, lobbyEvent.GetPointStartDate());
    }

    /// <param name="failing">The index of the day made unparsable, or -1 for none.</param>
    private static void AssertResetDate(Action resetDate, int failing, params Refilled[] caches)
    {
        // Fill every cache from the data file's day, then change every raw day.
        foreach (var cache in caches) Assert.Equal(cache.Expected(FileDay), cache.Get());
        // Setting a raw day must not refresh its cache, or the stale values expected below would
        // not be there.
        for (var i = 0; i < caches.Length; i++) caches[i].SetDay(i == failing ? BadDay : 20230105);

        if (failing < 0) resetDate();
        else Assert.Throws<FormatException>(resetDate);

        for (var i = 0; i < caches.Length; i++)
        {
            // With failing = 2, caches 0 and 1 move to 5 January 2023. Cache 2 and the later ones
            // stay on 1 January 2022, although the later raw days are valid.
            var refilled = failing < 0 || i < failing;
            Assert.Equal(caches[i].Expected(refilled ? NewDay : FileDay), caches[i].Get());
        }
    }
}
