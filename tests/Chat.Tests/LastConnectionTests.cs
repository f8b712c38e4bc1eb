/*
 * Checks LastConnection, which stores when a user last opened the chat and derives from it a flag
 * for the first open of the day: "1" for first, "0" for not. Days are UTC calendar days, not spans
 * of 24 hours.
 */
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

public sealed class LastConnectionTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 2, 51, 41, TimeSpan.Zero);

    /// <summary>
    /// Blank text counts as never opened and gives "1", but unreadable text gives "0". Offsets are
    /// converted first: 01:00 at +09:00 is 16:00 UTC on the day before, hence "1".
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("", "1")]
    [InlineData("  \t", "1")]
    [InlineData("not a time", "0")]
    [InlineData("12/26/2026 00:00:00", "0")]
    [InlineData("12/26/2026 23:59:59", "0")]
    [InlineData("12/25/2026 23:59:59", "1")]
    [InlineData("12/26/2025 02:51:41", "1")]
    [InlineData("01/01/2026 00:00:00", "1")]
    [InlineData("2026-12-26T01:00:00Z", "0")]
    [InlineData("2026-12-26T01:00:00+09:00", "1")]
    public void DayFirstIsOneUnlessTheLastOpenWasTodayInUtc(string? stored, string expected)
    {
        Assert.Equal(expected, LastConnection.DayFirstValue(stored, Now));
    }

    [Fact]
    public void TheStoredTimeIsTheInvariantGeneralFormAndReadsBackAsToday()
    {
        var stored = LastConnection.Format(Now);

        Assert.Equal("12/26/2026 02:51:41", stored);
        // 02:51:41 plus 21 hours is 23:51:41 on the same day, and plus 22 hours is 00:51:41 on the
        // next.
        Assert.Equal("0", LastConnection.DayFirstValue(stored, Now.AddHours(21)));
        Assert.Equal("1", LastConnection.DayFirstValue(stored, Now.AddHours(22)));
    }

    [Fact]
    public void TheSettingsKeyNamesTheUser()
    {
        Assert.Equal("LastConnectedChatGuild_1123", LastConnection.SettingsKey(1123));
    }
}
