using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameData;

/// <summary>
/// The field reads of generated loading code: each gives what the matching
/// <see cref="DictionaryExtensions"/> reader puts in its output, with one lookup and a type test
/// for the form the data file's reader stores, and the general reader only for any other form.
/// Loading a large file reads millions of fields, so the common form must not pay for the
/// conversions and the exception guard that the rare ones need.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class MasterFieldReaders
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Bool(IReadOnlyDictionary<string, object?> dict, string field, ref int place) =>
        Find(dict, field, ref place, out var value) && value is bool b ? b : ConvertedBool(dict, field);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Int(IReadOnlyDictionary<string, object?> dict, string field, ref int place) =>
        Find(dict, field, ref place, out var value) && value is int i ? i : ConvertedInt(dict, field);

    /// <summary>The number; whole numbers, which the data file's reader stores as integers, too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Float(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        Find(dict, field, ref place, out var value);
        return value switch
        {
            float f => f,
            int i => i,
            _ => ConvertedFloat(dict, field),
        };
    }

    /// <summary>The text; a missing field or "no value" gives the empty text.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string String(IReadOnlyDictionary<string, object?> dict, string field, ref int place) =>
        Find(dict, field, ref place, out var value) && value is string s ? s : ConvertedString(dict, field);

    /// <summary>A new list of the elements; none when the field is missing or an element is no number.</summary>
    public static List<int>? IntList(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        if (!Find(dict, field, ref place, out var value)) return null;
        if (value is List<object?> source)
        {
            var elements = CollectionsMarshal.AsSpan(source);
            var list = new List<int>(elements.Length);
            CollectionsMarshal.SetCount(list, elements.Length);
            var target = CollectionsMarshal.AsSpan(list);
            var i = 0;
            for (; i < elements.Length && elements[i] is int element; i++) target[i] = element;
            if (i == elements.Length) return list;
        }
        dict.TryGetIntList(field, out var converted);
        return converted;
    }

    /// <summary>A new list of the elements; none when the field is missing or an element is no number.</summary>
    public static List<float>? FloatList(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        dict.TryGetFloatList(field, out var converted);
        return converted;
    }

    /// <summary>A new list of the elements' texts; none when the field is missing or is no list.</summary>
    public static List<string>? StringList(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        if (!Find(dict, field, ref place, out var value)) return null;
        if (value is List<object?> source)
        {
            var elements = CollectionsMarshal.AsSpan(source);
            var list = new List<string>(elements.Length);
            CollectionsMarshal.SetCount(list, elements.Length);
            var target = CollectionsMarshal.AsSpan(list);
            var i = 0;
            for (; i < elements.Length && elements[i] is string element; i++) target[i] = element;
            if (i == elements.Length) return list;
        }
        dict.TryGetStringList(field, out var converted);
        return converted;
    }

    /// <summary>
    /// The lookup. On the data file's own dictionaries it first tries the field at
    /// <paramref name="place"/>, where the field read before it was plus one: a record reads its
    /// fields in the order the data file mostly lists them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Find(IReadOnlyDictionary<string, object?> dict, string field, ref int place, out object? value) =>
        dict is MasterDictionary master ? master.TryGetValue(field, ref place, out value) : dict.TryGetValue(field, out value);

    // The general readers, for a value of another form: kept out of line, so the common path inlines.

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ConvertedBool(IReadOnlyDictionary<string, object?> dict, string field)
    {
        dict.TryGetBool(field, out var value);
        return value;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ConvertedInt(IReadOnlyDictionary<string, object?> dict, string field)
    {
        dict.TryGetInt(field, out var value);
        return value;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float ConvertedFloat(IReadOnlyDictionary<string, object?> dict, string field)
    {
        dict.TryGetFloat(field, out var value);
        return value;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string ConvertedString(IReadOnlyDictionary<string, object?> dict, string field)
    {
        dict.TryGetString(field, out var value);
        return value;
    }
}
