using System.Globalization;

namespace GameData;

/// <summary>
/// The store's conversions of an untyped value. Numbers become integers rounded to the nearest,
/// halves to even; texts are parsed under the invariant culture; "no value" is 0, false or the
/// empty text. A value that cannot be converted throws.
/// </summary>
internal static class ValueConversion
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static bool ToBool(object? value) => value switch
    {
        null => false,
        bool b => b,
        int i => i != 0,
        float f => f != 0,
        double d => d != 0,
        string s => bool.Parse(s),
        _ => Convert.ToBoolean(value, Invariant),
    };

    public static int ToInt(object? value) => value switch
    {
        null => 0,
        int i => i,
        bool b => b ? 1 : 0,
        float f => Convert.ToInt32(f),
        double d => Convert.ToInt32(d),
        string s => int.Parse(s, NumberStyles.Integer, Invariant),
        _ => Convert.ToInt32(value, Invariant),
    };

    public static float ToFloat(object? value) => value switch
    {
        null => 0f,
        float f => f,
        int i => i,
        double d => (float)d,
        bool b => b ? 1f : 0f,
        string s => float.Parse(s, NumberStyles.Float | NumberStyles.AllowThousands, Invariant),
        _ => Convert.ToSingle(value, Invariant),
    };

    public static string ToText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        int i => i.ToString(Invariant),
        float f => f.ToString(Invariant),
        bool b => b ? bool.TrueString : bool.FalseString,
        _ => Convert.ToString(value, Invariant) ?? string.Empty,
    };
}
