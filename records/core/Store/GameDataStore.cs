using System.ComponentModel;
using System.Numerics;
using System.Runtime.InteropServices;
using Pellory.Engine.Log;

namespace GameData;

/// <summary>
/// All game data in memory: the data file's master dictionaries and the player's saved values on
/// top of them, addressed by (item key, field name). Used from the main thread only.
/// Reads and writes never throw: failures go to the engine log and reads return the default.
/// </summary>
public static class GameDataStore
{
    /// <summary>The entry of a master or saved dictionary that names the item's schema.</summary>
    public const string SchemaField = "_gdeSchema";

    /// <summary>The data file's items: item key -> master dictionary. None until a data file is loaded.</summary>
    public static Dictionary<string, object?>? masterData { get; private set; }

    /// <summary>Saved values: item key -> (field name -> value).</summary>
    public static Dictionary<string, Dictionary<string, object?>> ModifiedData { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The item keys of each schema.</summary>
    public static Dictionary<string, HashSet<string>> dataKeysBySchema { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Replaces all three maps at once, so a failed load never leaves half of them changed.</summary>
    internal static void Replace(
        Dictionary<string, object?>? master,
        Dictionary<string, Dictionary<string, object?>> modified,
        Dictionary<string, HashSet<string>> keysBySchema)
    {
        masterData = master;
        ModifiedData = modified;
        dataKeysBySchema = keysBySchema;
    }

    /// <summary>
    /// Finds the item's master dictionary. True when the data file holds the key; the dictionary is
    /// none when the item's value is not a dictionary.
    /// </summary>
    public static bool Get(string key, out IReadOnlyDictionary<string, object?>? dict)
    {
        if (masterData is not null && masterData.TryGetValue(key, out var value))
        {
            // The data file's items are master dictionaries, told by a class test, cheaper than one of an interface.
            dict = value as MasterDictionary ?? value as IReadOnlyDictionary<string, object?>;
            return true;
        }
        dict = null;
        return false;
    }

    /// <summary>
    /// Creates the item's saved entry with its schema name and adds the key to the schema's key
    /// set, unless the key is empty or already has a saved entry.
    /// </summary>
    public static void RegisterItem(string schema, string? key)
    {
        if (string.IsNullOrEmpty(key) || ModifiedData.ContainsKey(key)) return;
        AddSchemaKey(dataKeysBySchema, schema, key);
        ModifiedData[key] = new Dictionary<string, object?>(StringComparer.Ordinal) { [SchemaField] = schema };
    }

    /// <summary>Adds the key to the schema's set, making the set if needed.</summary>
    internal static void AddSchemaKey(Dictionary<string, HashSet<string>> keysBySchema, string schema, string key)
    {
        ref var keys = ref CollectionsMarshal.GetValueRefOrAddDefault(keysBySchema, schema, out _);
        keys ??= new HashSet<string>(StringComparer.Ordinal);
        keys.Add(key);
    }

    /// <summary>
    /// The item's saved field values, or none when it has no entry or an entry that holds only its
    /// schema name (as registration leaves it); generated loading code reads it once per record.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static Dictionary<string, object?>? SavedEntry(string key) => SavedEntry(key, out _);

    /// <summary>
    /// The item's saved field values as <see cref="SavedEntry(string)"/> gives them, and whether it
    /// has an entry at all: a record built for a key with an entry has nothing to register.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static Dictionary<string, object?>? SavedEntry(string key, out bool hasEntry)
    {
        hasEntry = ModifiedData.TryGetValue(key, out var entry);
        return hasEntry && !HoldsOnlySchema(entry!) ? entry : null;
    }

    /// <summary>
    /// Whether the entry holds the schema name and nothing else. Its one key is read off the
    /// entry rather than looked up: every record load asks this, and hashing the name would cost
    /// more than the answer. A key that is another string object falls back to the lookup.
    /// </summary>
    private static bool HoldsOnlySchema(Dictionary<string, object?> entry)
    {
        if (entry.Count != 1) return false;
        foreach (var (field, _) in entry)
            return ReferenceEquals(field, SchemaField) || entry.ContainsKey(SchemaField);
        return false;
    }

    private static Dictionary<string, object?>? FindEntry(string key) =>
        ModifiedData.TryGetValue(key, out var entry) ? entry : null;

    public static bool GetBool(string key, string field, bool defaultValue) =>
        GetBool(FindEntry(key), key, field, defaultValue);

    public static int GetInt(string key, string field, int defaultValue) =>
        GetInt(FindEntry(key), key, field, defaultValue);

    public static float GetFloat(string key, string field, float defaultValue) =>
        GetFloat(FindEntry(key), key, field, defaultValue);

    public static string? GetString(string key, string field, string? defaultValue) =>
        GetString(FindEntry(key), key, field, defaultValue);

    public static List<int>? GetIntList(string key, string field, List<int>? defaultValue) =>
        GetIntList(FindEntry(key), field, defaultValue);

    public static List<float>? GetFloatList(string key, string field, List<float>? defaultValue) =>
        GetFloatList(FindEntry(key), field, defaultValue);

    public static List<string>? GetStringList(string key, string field, List<string>? defaultValue) =>
        GetStringList(FindEntry(key), field, defaultValue);

    public static List<Vector2>? GetVector2List(string key, string field, List<Vector2>? defaultValue) =>
        GetVector2List(FindEntry(key), key, field, defaultValue);

    public static T? GetCustom<T>(string key, string field, T? defaultRecord) where T : DataRecord, IRecordFactory<T> =>
        GetCustom(FindEntry(key), key, field, defaultRecord);

    // The overloads below read from an item's saved entry (see SavedEntry), so a record looks its
    // item up once instead of once per field.

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static bool GetBool(Dictionary<string, object?>? saved, string key, string field, bool defaultValue) =>
        ReadScalar(saved, key, field, defaultValue, ValueConversion.ToBool, GameDataFieldType.Bool);

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static int GetInt(Dictionary<string, object?>? saved, string key, string field, int defaultValue) =>
        ReadScalar(saved, key, field, defaultValue, ValueConversion.ToInt, GameDataFieldType.Int);

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static float GetFloat(Dictionary<string, object?>? saved, string key, string field, float defaultValue) =>
        ReadScalar(saved, key, field, defaultValue, ValueConversion.ToFloat, GameDataFieldType.Float);

    /// <summary>A saved "no value" reads back as no text, so an absent text survives a reload.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static string? GetString(Dictionary<string, object?>? saved, string key, string field, string? defaultValue) =>
        ReadScalar(saved, key, field, defaultValue, static value => value is null ? null : ValueConversion.ToText(value), GameDataFieldType.String);

    /// <summary>The saved list when it is an int list, else no list.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static List<int>? GetIntList(Dictionary<string, object?>? saved, string field, List<int>? defaultValue) =>
        saved is not null && saved.TryGetValue(field, out var value) ? value as List<int> : defaultValue;

    /// <summary>The saved list when it is a float list, else no list.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static List<float>? GetFloatList(Dictionary<string, object?>? saved, string field, List<float>? defaultValue) =>
        saved is not null && saved.TryGetValue(field, out var value) ? value as List<float> : defaultValue;

    /// <summary>The saved list when it is a text list, else no list.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static List<string>? GetStringList(Dictionary<string, object?>? saved, string field, List<string>? defaultValue) =>
        saved is not null && saved.TryGetValue(field, out var value) ? value as List<string> : defaultValue;

    /// <summary>A new list built from the saved pairs; a saved value of another form is an error.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static List<Vector2>? GetVector2List(Dictionary<string, object?>? saved, string key, string field, List<Vector2>? defaultValue)
    {
        if (saved is null || !saved.TryGetValue(field, out var value)) return defaultValue;
        if (value is not List<(float x, float y)> pairs)
        {
            var found = value?.GetType().Name ?? "no value";
            return LogReadFailure(new InvalidCastException($"Saved value is {found}, not a list of (x, y) pairs."),
                key, field, GameDataFieldType.Vector2, defaultValue);
        }
        var list = new List<Vector2>(pairs.Count);
        foreach (var (x, y) in pairs) list.Add(new Vector2(x, y));
        return list;
    }

    /// <summary>
    /// The referenced record named by the saved key text, or by the default record's key when
    /// nothing is saved: no record for an empty text, the default record when the text is its key,
    /// else a new record built for that key. A record that cannot be built is a failed read like
    /// any other, logged with the default record returned; so is a saved key that leads back to a
    /// record being built, which would otherwise make the records on that loop unbuildable for as
    /// long as the saved value stays.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static T? GetCustom<T>(Dictionary<string, object?>? saved, string key, string field, T? defaultRecord)
        where T : DataRecord, IRecordFactory<T>
    {
        try
        {
            var defaultKey = defaultRecord?.Key ?? string.Empty;
            var keyText = GetString(saved, key, field, defaultKey);
            if (string.IsNullOrEmpty(keyText)) return null;
            return string.Equals(keyText, defaultKey, StringComparison.Ordinal) ? defaultRecord : T.Create(keyText);
        }
        catch (Exception e)
        {
            return LogReadFailure(e, key, field, null, defaultRecord);
        }
    }

    public static void SetBool(string key, string field, bool value) => SaveValue(key, field, BoxedValues.Bool(value));

    public static void SetInt(string key, string field, int value) => SaveValue(key, field, BoxedValues.Int(value));

    public static void SetFloat(string key, string field, float value) => SaveValue(key, field, value);

    public static void SetString(string key, string field, string? value) => SaveValue(key, field, value);

    /// <summary>Stores the very list object, not a copy.</summary>
    public static void SetIntList(string key, string field, List<int>? value) => SaveValue(key, field, value);

    /// <summary>Stores the very list object, not a copy.</summary>
    public static void SetFloatList(string key, string field, List<float>? value) => SaveValue(key, field, value);

    /// <summary>Stores the very list object, not a copy.</summary>
    public static void SetStringList(string key, string field, List<string>? value) => SaveValue(key, field, value);

    /// <summary>Stores a new list of (x, y) pairs converted from <paramref name="value"/>.</summary>
    public static void SetVector2List(string key, string field, List<Vector2>? value)
    {
        List<(float x, float y)>? pairs = null;
        if (value is not null)
        {
            pairs = new List<(float x, float y)>(value.Count);
            foreach (var v in value) pairs.Add((v.X, v.Y));
        }
        SaveValue(key, field, pairs);
    }

    /// <summary>Stores the referenced record's item key; a reference to no record stores the empty text.</summary>
    public static void SetCustom(string key, string field, DataRecord? record) =>
        SetString(key, field, record?.Key ?? string.Empty);

    /// <summary>Adds or replaces one saved value of the item, creating its entry when it has none.</summary>
    public static void SaveValue(string key, string field, object? value)
    {
        try
        {
            if (!ModifiedData.TryGetValue(key, out var entry))
            {
                entry = new Dictionary<string, object?>(StringComparer.Ordinal);
                ModifiedData[key] = entry;
            }
            entry[field] = value;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"[GameData] Could not save \"{field}\" of \"{key}\"");
        }
    }

    /// <summary>
    /// Drops the saved value of one field, so reads give the default again. With an empty field it
    /// drops the item's whole saved entry, its schema entry included.
    /// </summary>
    public static void ResetToDefault(string key, string? field)
    {
        if (string.IsNullOrEmpty(field))
            ModifiedData.Remove(key);
        else if (ModifiedData.TryGetValue(key, out var entry))
            entry.Remove(field);
    }

    /// <summary>Does nothing; records call it for each referenced record they update.</summary>
    public static void UpdateItem(DataRecord? record, bool rebuildKeyList)
    {
    }

    private static T ReadScalar<T>(Dictionary<string, object?>? saved, string key, string field, T defaultValue,
        Func<object?, T> convert, GameDataFieldType type)
    {
        if (saved is null || !saved.TryGetValue(field, out var value)) return defaultValue;
        try { return convert(value); }
        catch (Exception e) { return LogReadFailure(e, key, field, type, defaultValue); }
    }

    private static T LogReadFailure<T>(Exception e, string key, string field, GameDataFieldType? type, T defaultValue)
    {
        var what = type is null ? "a record key" : type.ToString();
        EngineLog.Exception(e, $"[GameData] Could not read saved \"{field}\" of \"{key}\" as {what}");
        return defaultValue;
    }
}
