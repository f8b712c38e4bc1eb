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
        if (TryCopyList<int>(dict, field, ref place, out var list)) return list;
        dict.TryGetIntList(field, out var converted);
        return converted;
    }

    /// <summary>A new list of the elements; none when the field is missing or an element is no number.</summary>
    public static List<float>? FloatList(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        if (TryCopyList<float>(dict, field, ref place, out var list)) return list;
        dict.TryGetFloatList(field, out var converted);
        return converted;
    }

    /// <summary>A new list of the elements' texts; none when the field is missing or is no list.</summary>
    public static List<string>? StringList(IReadOnlyDictionary<string, object?> dict, string field, ref int place)
    {
        if (TryCopyList<string>(dict, field, ref place, out var list)) return list;
        dict.TryGetStringList(field, out var converted);
        return converted;
    }

    /// <summary>
    /// No list for a missing field, or a new list of the elements when each already is a
    /// <typeparamref name="T"/>; false for any other value, which the general reader converts
    /// (a float list that holds whole numbers, which the data file's reader stores as integers).
    /// </summary>
    private static bool TryCopyList<T>(IReadOnlyDictionary<string, object?> dict, string field, ref int place, out List<T>? list)
    {
        list = null;
        if (!Find(dict, field, ref place, out var value)) return true;
        if (value is not List<object?> source) return false;
        var elements = CollectionsMarshal.AsSpan(source);
        var copy = new List<T>(elements.Length);
        CollectionsMarshal.SetCount(copy, elements.Length);
        var target = CollectionsMarshal.AsSpan(copy);
        for (var i = 0; i < elements.Length; i++)
        {
            if (elements[i] is not T element) return false;
            target[i] = element;
        }
        list = copy;
        return true;
    }

    /// <summary>
    /// The lookup. On the data file's own dictionaries it first tries the field at
    /// <paramref name="place"/>, just after the field read before it: where the file lists an
    /// item's fields in the record's declaration order, each is found by comparing one name
    /// instead of hashing it. A field elsewhere costs that one comparison more than the lookup.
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
