using System.ComponentModel;
using System.Numerics;

namespace GameData;

/// <summary>
/// The tagged dictionary of one field value, as records save themselves: the value under the
/// field name, its type tag under "_gdeType_" + field and, for lists, 1 under "_gdeIsList_" + field.
/// </summary>
public static class RecordDictExtensions
{
    public const string TypePrefix = "_gdeType_";
    public const string ListPrefix = "_gdeIsList_";

    public const string BoolTag = nameof(GameDataFieldType.Bool);
    public const string IntTag = nameof(GameDataFieldType.Int);
    public const string FloatTag = nameof(GameDataFieldType.Float);
    public const string StringTag = nameof(GameDataFieldType.String);
    public const string Vector2Tag = nameof(GameDataFieldType.Vector2);

    public static Dictionary<string, object?> ToRecordDict(this bool value, string field) =>
        Fill(field, (d, t, l) => AddBool(d, t, field, value));

    public static Dictionary<string, object?> ToRecordDict(this int value, string field) =>
        Fill(field, (d, t, l) => AddInt(d, t, field, value));

    public static Dictionary<string, object?> ToRecordDict(this float value, string field) =>
        Fill(field, (d, t, l) => AddFloat(d, t, field, value));

    public static Dictionary<string, object?> ToRecordDict(this string? value, string field) =>
        Fill(field, (d, t, l) => AddString(d, t, field, value));

    public static Dictionary<string, object?> ToRecordDict(this List<int>? value, string field) =>
        Fill(field, (d, t, l) => AddIntList(d, t, l, field, value));

    public static Dictionary<string, object?> ToRecordDict(this List<float>? value, string field) =>
        Fill(field, (d, t, l) => AddFloatList(d, t, l, field, value));

    public static Dictionary<string, object?> ToRecordDict(this List<string>? value, string field) =>
        Fill(field, (d, t, l) => AddStringList(d, t, l, field, value));

    public static Dictionary<string, object?> ToRecordDict(this List<Vector2>? value, string field) =>
        Fill(field, (d, t, l) => AddVector2List(d, t, l, field, value));

    /// <summary>The referenced record's item key (the empty text for no record), tagged with the target's schema.</summary>
    public static Dictionary<string, object?> ToRecordDict<T>(this T? value, string field) where T : DataRecord, IRecordFactory<T> =>
        Fill(field, (d, t, l) => AddReference(d, t, field, value));

    // The Add members write one field's entries straight into a record's dictionary, and the Set
    // members only its value, into a copy of a dictionary that has the tags already. Generated
    // SaveToDict code calls them with its own constant tag keys, so saving a record allocates
    // neither key texts nor a dictionary per field.

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddBool(Dictionary<string, object?> dict, string typeKey, string field, bool value)
    {
        dict[typeKey] = BoolTag;
        SetBool(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddInt(Dictionary<string, object?> dict, string typeKey, string field, int value)
    {
        dict[typeKey] = IntTag;
        SetInt(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddFloat(Dictionary<string, object?> dict, string typeKey, string field, float value)
    {
        dict[typeKey] = FloatTag;
        SetFloat(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddString(Dictionary<string, object?> dict, string typeKey, string field, string? value)
    {
        dict[typeKey] = StringTag;
        SetString(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddIntList(Dictionary<string, object?> dict, string typeKey, string listKey, string field, List<int>? value)
    {
        AddListTags(dict, typeKey, listKey, IntTag);
        SetIntList(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddFloatList(Dictionary<string, object?> dict, string typeKey, string listKey, string field, List<float>? value)
    {
        AddListTags(dict, typeKey, listKey, FloatTag);
        SetFloatList(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddStringList(Dictionary<string, object?> dict, string typeKey, string listKey, string field, List<string>? value)
    {
        AddListTags(dict, typeKey, listKey, StringTag);
        SetStringList(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddVector2List(Dictionary<string, object?> dict, string typeKey, string listKey, string field, List<Vector2>? value)
    {
        AddListTags(dict, typeKey, listKey, Vector2Tag);
        SetVector2List(dict, field, value);
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddReference<T>(Dictionary<string, object?> dict, string typeKey, string field, T? value)
        where T : DataRecord, IRecordFactory<T>
    {
        SetReference(dict, field, value);
        dict[typeKey] = T.Schema;
    }

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetBool(Dictionary<string, object?> dict, string field, bool value) => dict[field] = BoxedValues.Bool(value);

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetInt(Dictionary<string, object?> dict, string field, int value) => dict[field] = BoxedValues.Int(value);

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetFloat(Dictionary<string, object?> dict, string field, float value) => dict[field] = value;

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetString(Dictionary<string, object?> dict, string field, string? value) => dict[field] = value;

    /// <summary>A copy of the list; no list saves an empty one.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetIntList(Dictionary<string, object?> dict, string field, List<int>? value) =>
        dict[field] = value is null ? new List<int>() : new List<int>(value);

    /// <summary>A copy of the list; no list saves an empty one.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetFloatList(Dictionary<string, object?> dict, string field, List<float>? value) =>
        dict[field] = value is null ? new List<float>() : new List<float>(value);

    /// <summary>A copy of the list; no list saves an empty one.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetStringList(Dictionary<string, object?> dict, string field, List<string>? value) =>
        dict[field] = value is null ? new List<string>() : new List<string>(value);

    /// <summary>A list of "x"/"y" dictionaries; no list saves an empty one.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetVector2List(Dictionary<string, object?> dict, string field, List<Vector2>? value)
    {
        var list = new List<Dictionary<string, object?>>(value?.Count ?? 0);
        if (value is not null)
        {
            foreach (var v in value)
                list.Add(new Dictionary<string, object?>(2, StringComparer.Ordinal) { ["x"] = v.X, ["y"] = v.Y });
        }
        dict[field] = list;
    }

    /// <summary>The referenced record's item key; the empty text for no record.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void SetReference<T>(Dictionary<string, object?> dict, string field, T? value)
        where T : DataRecord, IRecordFactory<T> => dict[field] = value?.Key ?? string.Empty;

    private static void AddListTags(Dictionary<string, object?> dict, string typeKey, string listKey, string tag)
    {
        dict[typeKey] = tag;
        dict[listKey] = BoxedValues.One;
    }

    private static Dictionary<string, object?> Fill(string field, Action<Dictionary<string, object?>, string, string> add)
    {
        var dict = new Dictionary<string, object?>(3, StringComparer.Ordinal);
        add(dict, TypePrefix + field, ListPrefix + field);
        return dict;
    }
}
