namespace GameData;

/// <summary>Where a date getter moves its day to the day's last second (23:59:59).</summary>
public enum DayEnd
{
    /// <summary>The day at 00:00:00.</summary>
    None,

    /// <summary>The cache holds 00:00:00; every return is shifted.</summary>
    OnReturn,

    /// <summary>The cache holds the shifted date and is returned as it is.</summary>
    BeforeCaching,
}
