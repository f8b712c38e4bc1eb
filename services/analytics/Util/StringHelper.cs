using System.Globalization;

namespace Vantor.Analytics.Util;

public static class StringHelper
{
    /// <summary>
    /// The text a custom parameter value is sent as. Numbers are written in the invariant culture so
    /// the service reads the same digits whatever the device's language; the type test is exact, so
    /// other numeric types (byte, short, ...) fall back to their own text form.
    /// </summary>
    public static string ObjectToString(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        int number => number.ToString(CultureInfo.InvariantCulture),
        long number => number.ToString(CultureInfo.InvariantCulture),
        float number => number.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString(CultureInfo.InvariantCulture),
        decimal number => number.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
