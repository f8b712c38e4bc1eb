using System.Globalization;

namespace Vantor.Chat.Feature;

/// <summary>
/// The time of a player's last successful guild chat open, kept in the device settings, and the
/// "first connection of the UTC day" flag that the next handshake carries.
/// </summary>
internal static class LastConnection
{
    public const string GuildKeyPrefix = "LastConnectedChatGuild";

    public static string SettingsKey(long uid) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", GuildKeyPrefix, uid);

    /// <summary>The stored form: the invariant culture's general date and time, e.g. "12/26/2026 02:51:41".</summary>
    public static string Format(DateTimeOffset utcNow) => utcNow.UtcDateTime.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "1" when nothing is stored or the stored time falls on another UTC day than
    /// <paramref name="utcNow"/>; "0" on the same day, and for a text that reads as no time at all.
    /// </summary>
    public static string DayFirstValue(string? stored, DateTimeOffset utcNow)
    {
        if (string.IsNullOrWhiteSpace(stored)) return "1";
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var last))
            return "0";
        var today = utcNow.UtcDateTime;
        if (last.Year != today.Year) return "1";
        return last.DayOfYear == today.DayOfYear ? "0" : "1";
    }
}
