using System.Collections.Frozen;

namespace Vantor.Chat.Util;

/// <summary>
/// Names of the values of the enumeration <typeparamref name="T"/>, computed once and kept: the member
/// name, its invariant lower-case form (the wire form of chat actions), and parsing a name back.
/// </summary>
public static class EnumHelper<T> where T : struct, Enum
{
    // Filled once by the type's static initialiser, which the runtime runs exactly once, so readers
    // on any thread see complete maps.
    private static readonly T[] Values;

    // Every member's own name beside its value, so a second name for a value (an alias) parses too.
    private static readonly string[] Names;
    private static readonly FrozenDictionary<T, string> Exact;
    private static readonly FrozenDictionary<T, string> Lower;

    static EnumHelper()
    {
        Values = Enum.GetValues<T>();
        Names = Enum.GetNames<T>();
        // Enum.GetValues orders by the unsigned bit pattern, which puts negative members last.
        Array.Sort(Values, Names, Comparer<T>.Default);
        Exact = Values.Distinct().ToFrozenDictionary(v => v, v => Enum.GetName(v)!);
        Lower = Exact.ToFrozenDictionary(p => p.Key, p => p.Value.ToLowerInvariant());
        AllValues = Array.AsReadOnly(Values);
    }

    /// <summary>The enumeration's values in ascending numeric order (negative values first).</summary>
    public static IReadOnlyList<T> AllValues { get; }

    /// <summary>The member's name; a value that is no member gives its number as text.</summary>
    public static string GetEnumString(T value) => Exact.TryGetValue(value, out var name) ? name : value.ToString();

    public static string ToEnumString(T value) => GetEnumString(value);

    /// <summary>The member's name lower-cased by the invariant rules.</summary>
    public static string GetLowerEnumString(T value) => Lower.TryGetValue(value, out var name) ? name : value.ToString();

    public static string ToLowerEnumString(T value) => GetLowerEnumString(value);

    /// <summary>The first value, in <see cref="AllValues"/> order, whose name equals <paramref name="text"/>; null when none does.</summary>
    public static T? Parse(string? text, bool ignoreCase)
    {
        if (text is null) return null;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        for (var i = 0; i < Values.Length; i++)
            if (string.Equals(Names[i], text, comparison)) return Values[i];
        return null;
    }
}
