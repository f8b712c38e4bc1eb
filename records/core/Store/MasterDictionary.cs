using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace GameData;

/// <summary>
/// An item of the data file: its field names and values in file order, "_gdeSchema" included.
/// Read-only: the data file's values are never changed in memory, saved values go to
/// <see cref="GameDataStore.ModifiedData"/>. Items that list the same fields share one table of
/// names, so a master dictionary costs little more than its values.
/// </summary>
public sealed class MasterDictionary : IReadOnlyDictionary<string, object?>
{
    private readonly FieldLayout _layout;
    private readonly object?[] _values;

    internal MasterDictionary(FieldLayout layout, object?[] values)
    {
        _layout = layout;
        _values = values;
    }

    public int Count => _values.Length;

    /// <exception cref="KeyNotFoundException">The item has no such field.</exception>
    public object? this[string key] =>
        TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The item has no field \"{key}\".");

    public IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < _values.Length; i++) yield return _layout.NameAt(i);
        }
    }

    public IEnumerable<object?> Values => Array.AsReadOnly(_values);

    public bool ContainsKey(string key) => _layout.PlaceOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value)
    {
        var place = _layout.PlaceOf(key);
        if (place < 0)
        {
            value = null;
            return false;
        }
        value = _values[place];
        return true;
    }

    /// <summary>
    /// <see cref="TryGetValue(string, out object?)"/> that first tries the field at
    /// <paramref name="place"/> and, when found, leaves <paramref name="place"/> just after it,
    /// so reading fields in the item's order compares names instead of looking them up.
    /// </summary>
    internal bool TryGetValue(string key, ref int place, out object? value)
    {
        var names = _layout.Names;
        if ((uint)place < (uint)names.Length && string.Equals(names[place], key))
        {
            value = _values[place++];
            return true;
        }
        var found = _layout.PlaceOf(key);
        if (found < 0)
        {
            value = null;
            return false;
        }
        value = _values[found];
        place = found + 1;
        return true;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < _values.Length; i++) yield return new KeyValuePair<string, object?>(_layout.NameAt(i), _values[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
