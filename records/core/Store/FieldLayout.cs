namespace GameData;

/// <summary>
/// The field names of the master dictionaries that list the same fields in the same order, held
/// once for all of them with each name's place. The thousands of items of one schema then share
/// one table of names, and each item keeps only its values.
/// </summary>
internal sealed class FieldLayout
{
    public static readonly FieldLayout Empty = new([], new Dictionary<string, int>(StringComparer.Ordinal));

    private readonly string[] _names;
    private readonly Dictionary<string, int> _places;

    private FieldLayout(string[] names, Dictionary<string, int> places)
    {
        _names = names;
        _places = places;
    }

    public ReadOnlySpan<string> Names => _names;

    public string NameAt(int place) => _names[place];

    /// <summary>The layout of <paramref name="names"/>, or none with the place of the first name that repeats an earlier one.</summary>
    public static FieldLayout? TryCreate(string[] names, out int repeated)
    {
        var places = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++)
        {
            if (places.TryAdd(names[i], i)) continue;
            repeated = i;
            return null;
        }
        repeated = -1;
        return new FieldLayout(names, places);
    }

    /// <summary>The place of the field, or -1 when the layout has no such field.</summary>
    public int PlaceOf(string name) => _places.TryGetValue(name, out var place) ? place : -1;
}
