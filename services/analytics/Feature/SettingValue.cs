using System.Globalization;
using System.Text.Json;
using Vantor.Network.Feature;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Reads a settings reply's values leniently, as the service may send a number as a JSON number or
/// as text; anything that is not a number (or, for the flag, a boolean) throws <see cref="FormatException"/>.
/// </summary>
internal static class SettingValue
{
    public static float ToSingle(JsonElement value) => (float)ToDouble(value);

    public static int ToInt32(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole)
            ? whole
            : checked((int)Math.Round(ToDouble(value), MidpointRounding.ToEven));

    public static bool ToBoolean(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String when bool.TryParse(value.GetString(), out var flag) => flag,
        _ => ToDouble(value) != 0,
    };

    private static double ToDouble(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetDouble(),
        JsonValueKind.True => 1,
        JsonValueKind.False => 0,
        JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) => number,
        // The message reaches the log, so the service's text is shown as an excerpt.
        _ => throw new FormatException($"The setting {LogExcerpt.Of(value.GetRawText())} is not a number."),
    };
}
