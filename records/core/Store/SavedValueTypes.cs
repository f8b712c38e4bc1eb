namespace GameData;

/// <summary>
/// Turns one item of saved data read from JSON into the value forms the store holds: each field
/// takes the type its "_gdeType_" tag names (lists become typed lists, Vector2 lists lists of
/// (x, y) pairs) and the tag entries themselves are dropped. Untagged values keep the form the
/// JSON gave them, except that a list of one kind of element becomes a typed list.
/// </summary>
internal static class SavedValueTypes
{
    public static Dictionary<string, object?>? Apply(Dictionary<string, object?> item, out string? problem)
    {
        problem = null;
        var result = new Dictionary<string, object?>(item.Count, StringComparer.Ordinal);
        foreach (var (field, value) in item)
        {
            if (field.StartsWith(RecordDictExtensions.TypePrefix, StringComparison.Ordinal)
                || field.StartsWith(RecordDictExtensions.ListPrefix, StringComparison.Ordinal))
                continue;
            var tag = item.GetValueOrDefault(RecordDictExtensions.TypePrefix + field) as string;
            try
            {
                result[field] = tag is null ? Untagged(value) : Tagged(tag, value);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                problem = $"saved \"{field}\" is not a valid {tag}: {e.Message}";
                return null;
            }
        }
        return result;
    }

    private static object? Tagged(string tag, object? value)
    {
        if (value is List<object?> list)
        {
            return tag switch
            {
                RecordDictExtensions.IntTag => list.ConvertAll(ValueConversion.ToInt),
                RecordDictExtensions.FloatTag => list.ConvertAll(ValueConversion.ToFloat),
                RecordDictExtensions.StringTag => list.ConvertAll(ValueConversion.ToText),
                RecordDictExtensions.Vector2Tag => list.ConvertAll(ToPair),
                _ => throw new InvalidCastException("a list cannot have this tag"),
            };
        }
        return tag switch
        {
            RecordDictExtensions.BoolTag => BoxedValues.Bool(ValueConversion.ToBool(value)),
            RecordDictExtensions.IntTag => BoxedValues.Int(ValueConversion.ToInt(value)),
            RecordDictExtensions.FloatTag => ValueConversion.ToFloat(value),
            // Texts and references (tagged with their target schema) are texts.
            _ => value is null ? null : ValueConversion.ToText(value),
        };
    }

    private static object? Untagged(object? value)
    {
        if (value is not List<object?> { Count: > 0 } list) return value;
        if (list.TrueForAll(e => e is int)) return list.ConvertAll(ValueConversion.ToInt);
        if (list.TrueForAll(e => e is int or float or double)) return list.ConvertAll(ValueConversion.ToFloat);
        if (list.TrueForAll(e => e is string)) return list.ConvertAll(ValueConversion.ToText);
        if (list.TrueForAll(e => e is Dictionary<string, object?> d && d.ContainsKey("x") && d.ContainsKey("y"))) return list.ConvertAll(ToPair);
        return list;
    }

    private static (float x, float y) ToPair(object? element)
    {
        if (element is not Dictionary<string, object?> pair)
            throw new InvalidCastException("a Vector2 element must be an object with \"x\" and \"y\"");
        return (ValueConversion.ToFloat(pair.GetValueOrDefault("x")), ValueConversion.ToFloat(pair.GetValueOrDefault("y")));
    }
}
