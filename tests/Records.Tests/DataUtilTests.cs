/*
 * Fixes the day format the data uses: eight digits, year, month and day, given as a number or as
 * text. Valid days become midnight dates of unspecified kind, anything else raises
 * FormatException, and the current culture has no say.
 */
using System.Globalization;

namespace GameData.Tests;

public sealed class DataUtilTests
{
    /// <summary>
    /// 2024 is a leap year and 2023 is not, so only the first February 29 parses. The last two
    /// numbers have seven and nine digits, and a minus sign is rejected as well.
    /// </summary>
    [Theory]
    [InlineData(20240229, "2024-02-29T00:00:00")]
    [InlineData(19991231, "1999-12-31T00:00:00")]
    [InlineData(20230229, null)]
    [InlineData(0, null)]
    [InlineData(-20240101, null)]
    [InlineData(2024011, null)]
    [InlineData(202401011, null)]
    public void IntegerDaysParseExactlyOrRaiseTheFormatError(int day, string? expected)
    {
        if (expected is null)
        {
            Assert.Throws<FormatException>(() => DataUtil.GetDateParse(day));
            return;
        }
        var date = DataUtil.GetDateParse(day);
        Assert.Equal(expected, date.ToString("s", CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Unspecified, date.Kind);
    }

    [Theory]
    [InlineData("20240101", true)]
    [InlineData("2024-01-01", false)]
    [InlineData(" 20240101", false)]
    [InlineData("20241301", false)]
    [InlineData("", false)]
    public void TextDaysTakeOnlyTheEightDigitForm(string text, bool valid)
    {
        if (valid) Assert.Equal(new DateTime(2024, 1, 1), DataUtil.GetDateParse(text));
        else Assert.Throws<FormatException>(() => DataUtil.GetDateParse(text));
    }

    /// <summary>
    /// For 99991231, going to the next midnight and stepping back a second would overflow DateTime,
    /// so the last second must be reached without leaving the day.
    /// </summary>
    [Theory]
    [InlineData(20241231, 2024, 12, 31)]
    [InlineData(99991231, 9999, 12, 31)] // the calendar's last day, used for windows that never end
    public void EndOfDayIsTheLastSecondOfThatDay(int day, int year, int month, int dayOfMonth) =>
        Assert.Equal(new DateTime(year, month, dayOfMonth, 23, 59, 59), DataUtil.EndOfDay(DataUtil.GetDateParse(day)));

    [Fact]
    public void ParsingIgnoresTheCurrentCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // The Thai culture counts years in the Buddhist era, so a culture-bound parse would be off by 543 years.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("th-TH");
        // The culture is restored even when the assertion fails, or later code on this thread
        // would run under the Thai one.
        try
        {
            Assert.Equal(new DateTime(2024, 2, 29), DataUtil.GetDateParse("20240229"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
