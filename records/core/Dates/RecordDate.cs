namespace GameData;

/// <summary>
/// The cached date windows of event and shop records: a getter parses its raw yyyyMMdd day
/// once into a cache of its own record and serves it from there. Each getter states what a
/// raw 0 means and where the end-of-day shift applies; a day that does not parse throws the
/// parser's <see cref="FormatException"/> and leaves the cache empty, so the next call tries again.
/// </summary>
public static class RecordDate
{
    /// <summary>The day at 23:59:59.</summary>
    public static DateTime ParseEndOfDay(int day) => DataUtil.EndOfDay(DataUtil.GetDateParse(day));

    /// <summary>Serves a date getter from its cache, filling the cache from the raw day while it is empty.</summary>
    public static DateTime Cached(ref DateTime? cache, int day, ZeroDay zero = ZeroDay.Fails, DayEnd end = DayEnd.None)
    {
        // The zero test looks at the raw day on every call, before the cache.
        if (day == 0 && zero == ZeroDay.Minimum)
            return DateTime.MinValue;
        if (day == 0 && zero == ZeroDay.MinimumCached)
            cache = DateTime.MinValue;

        cache ??= end == DayEnd.BeforeCaching ? ParseEndOfDay(day) : DataUtil.GetDateParse(day);
        return end == DayEnd.OnReturn ? DataUtil.EndOfDay(cache.Value) : cache.Value;
    }
}
