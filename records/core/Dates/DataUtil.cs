using System.Globalization;

namespace GameData;

/// <summary>Record dates: calendar days stored as yyyyMMdd integers or texts.</summary>
public static class DataUtil
{
    /// <summary>
    /// The day written exactly as "yyyyMMdd" (invariant culture), at 00:00:00 with no time zone.
    /// </summary>
    /// <exception cref="FormatException">The text is not a valid day of that form.</exception>
    public static DateTime GetDateParse(string text) =>
        DateTime.ParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None);

    /// <summary>The day of the integer's plain decimal text; 0 and negatives are no day.</summary>
    /// <exception cref="FormatException">The integer is not a valid day of the form yyyyMMdd.</exception>
    public static DateTime GetDateParse(int day) =>
        GetDateParse(day.ToString(CultureInfo.InvariantCulture));

    /// <summary>The last second of <paramref name="day"/> (23:59:59), as end dates stand for.</summary>
    // 23:59:59 of the day, reached without passing through the next day, so the last day of the
    // calendar (9999-12-31, often meaning "never ends") does not overflow.
    public static DateTime EndOfDay(DateTime day) => day.Date.Add(new TimeSpan(23, 59, 59));
}
