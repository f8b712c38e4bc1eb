using System.Collections;
using System.Numerics;

namespace GameData;

/// <summary>
/// Readers of master dictionaries. Each always assigns its output and never throws: a value that
/// cannot be read gives false and the fallback (0, false, the empty text or no list). A missing
/// scalar converts "no value", so it gives 0 or false with true.
/// </summary>
public static class DictionaryExtensions
{
    public static bool TryGetBool(this IReadOnlyDictionary<string, object?>? dict, string key, out bool value)
    {
        value = false;
        if (dict is null) return false;
        try { value = ValueConversion.ToBool(dict.GetValueOrDefault(key)); return true; }
        catch (Exception) { return false; }
    }

    public static bool TryGetInt(this IReadOnlyDictionary<string, object?>? dict, string key, out int value)
    {
        value = 0;
        if (dict is null) return false;
        try { value = ValueConversion.ToInt(dict.GetValueOrDefault(key)); return true; }
        catch (Exception) { return false; }
    }

    public static bool TryGetFloat(this IReadOnlyDictionary<string, object?>? dict, string key, out float value)
    {
        value = 0f;
        if (dict is null) return false;
        try { value = ValueConversion.ToFloat(dict.GetValueOrDefault(key)); return true; }
        catch (Exception) { return false; }
    }

    /// <summary>The value's text form; a missing key gives the empty text and false.</summary>
    public static bool TryGetString(this IReadOnlyDictionary<string, object?>? dict, string key, out string value)
    {
        value = string.Empty;
        if (dict is null || !dict.TryGetValue(key, out var found)) return false;
        try { value = ValueConversion.ToText(found); return true; }
        catch (Exception) { return false; }
    }

    public static bool TryGetIntList(this IReadOnlyDictionary<string, object?>? dict, string key, out List<int>? value) =>
        TryGetList(dict, key, ValueConversion.ToInt, out value);

    public static bool TryGetFloatList(this IReadOnlyDictionary<string, object?>? dict, string key, out List<float>? value) =>
        TryGetList(dict, key, ValueConversion.ToFloat, out value);

    public static bool TryGetStringList(this IReadOnlyDictionary<string, object?>? dict, string key, out List<string>? value) =>
        TryGetList(dict, key, ValueConversion.ToText, out value);

    /// <summary>Each element is a dictionary read with <see cref="TryGetFloat"/> for "x" and "y".</summary>
    public static bool TryGetVector2List(this IReadOnlyDictionary<string, object?>? dict, string key, out List<Vector2>? value) =>
        TryGetList(dict, key, ToVector2, out value);

    /// <summary>Adds or replaces entries of <paramref name="target"/>; without overwrite only missing keys are added.</summary>
    public static bool Merge(this Dictionary<string, object?> target, bool overwrite, params Dictionary<string, object?>[] dictionaries)
    {
        foreach (var dictionary in dictionaries)
        {
            foreach (var (key, value) in dictionary)
            {
                if (overwrite) target[key] = value;
                else target.TryAdd(key, value);
            }
        }
        return true;
    }

    /// <summary>Replaces the value when the key is present, else adds it.</summary>
    public static void TryAddOrUpdateValue<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, TValue value)
        where TKey : notnull => dictionary[key] = value;

    private static bool TryGetList<T>(IReadOnlyDictionary<string, object?>? dict, string key, Func<object?, T> convert, out List<T>? value)
    {
        value = null;
        if (dict is null) return false;
        if (!dict.TryGetValue(key, out var found)) return true;
        try
        {
            if (found is not IList source) return false;
            var list = new List<T>(source.Count);
            for (var i = 0; i < source.Count; i++) list.Add(convert(source[i]));
            value = list;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static Vector2 ToVector2(object? element)
    {
        if (element is not IReadOnlyDictionary<string, object?> pair)
            throw new InvalidCastException("A Vector2 element must be a dictionary with \"x\" and \"y\".");
        pair.TryGetFloat("x", out var x);
        pair.TryGetFloat("y", out var y);
        return new Vector2(x, y);
    }
}
