using System.Collections.Frozen;

namespace Vantor.Chat.Util;

/// <summary>
/// Names of enumeration values, computed once per type and kept: the member name, its invariant
/// lower-case form (the wire form of chat actions), and parsing a name back.
/// </summary>
public static class EnumHelper
{
    /// <summary>The enumeration's values in ascending numeric order (negative values first).</summary>
    public static IReadOnlyList<T> AllValues<T>() where T : struct, Enum => Names<T>.Values;

    /// <summary>The member's name; a value that is no member gives its number as text.</summary>
    public static string GetEnumString<T>(T value) where T : struct, Enum =>
        Names<T>.Exact.TryGetValue(value, out var name) ? name : value.ToString();

    public static string ToEnumString<T>(this T value) where T : struct, Enum => GetEnumString(value);

    /// <summary>The member's name lower-cased by the invariant rules.</summary>
    public static string GetLowerEnumString<T>(T value) where T : struct, Enum =>
        Names<T>.Lower.TryGetValue(value, out var name) ? name : value.ToString();

    public static string ToLowerEnumString<T>(this T value) where T : struct, Enum => GetLowerEnumString(value);

    /// <summary>The first value, in <see cref="AllValues{T}"/> order, whose name equals <paramref name="text"/>; null when none does.</summary>
    public static T? Parse<T>(string? text, bool ignoreCase) where T : struct, Enum
    {
        if (text is null) return null;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var values = Names<T>.Values;
        var names = Names<T>.Ordered;
        for (var i = 0; i < values.Length; i++)
            if (string.Equals(names[i], text, comparison)) return values[i];
        return null;
    }

    // Filled once by the type's static initialiser, which the runtime runs exactly once, so
    // readers on any thread see complete maps.
    private static class Names<T> where T : struct, Enum
    {
        public static readonly T[] Values;

        // Every member's own name beside its value, so a second name for a value (an alias) parses too.
        public static readonly string[] Ordered;
        public static readonly FrozenDictionary<T, string> Exact;
        public static readonly FrozenDictionary<T, string> Lower;

        static Names()
        {
            Values = Enum.GetValues<T>();
            Ordered = Enum.GetNames<T>();
            // Enum.GetValues orders by the unsigned bit pattern, which puts negative members last.
            Array.Sort(Values, Ordered, Comparer<T>.Default);
            Exact = Values.Distinct().ToFrozenDictionary(v => v, v => Enum.GetName(v)!);
            Lower = Exact.ToFrozenDictionary(p => p.Key, p => p.Value.ToLowerInvariant());
        }
    }
}
