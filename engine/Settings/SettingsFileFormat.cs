using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pellory.Engine.Settings;

/// <summary>
/// The settings file: one JSON object in which each key maps to an object with one member naming the
/// value's type, {"count": {"int": 3}}. Keys and strings are kept exactly (<see cref="ExactJsonString"/>).
/// </summary>
internal static class SettingsFileFormat
{
    private const string IntTag = "int", FloatTag = "float", StringTag = "string";

    /// <summary>The file's bytes for these values: UTF-8 without a byte-order mark, indented.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        var json = new StringBuilder("{");
        var separator = "";
        foreach (var (key, value) in values)
        {
            json.Append(separator).Append("\n  ");
            separator = ",";
            ExactJsonString.Append(json, key);
            json.Append(": {\n    ");
            switch (value)
            {
                case int number:
                    json.Append('"').Append(IntTag).Append("\": ").Append(number.ToString(CultureInfo.InvariantCulture));
                    break;
                case float number:
                    json.Append('"').Append(FloatTag).Append("\": ").Append(number.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    json.Append('"').Append(StringTag).Append("\": ");
                    ExactJsonString.Append(json, (string)value);
                    break;
            }
            json.Append("\n  }");
        }
        json.Append(values.Count > 0 ? "\n}" : "}");
        // Every string is written as well-formed UTF-16, so its UTF-8 is exact.
        return Encoding.UTF8.GetBytes(json.ToString());
    }

    /// <summary>
    /// The values of the file's bytes. Throws <see cref="JsonException"/>, <see cref="FormatException"/>,
    /// <see cref="InvalidOperationException"/> or <see cref="ArgumentException"/> for a file that does not
    /// hold them in this form, a key given twice included.
    /// </summary>
    public static Dictionary<string, object> Read(ReadOnlySpan<byte> file)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(file);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The settings file does not hold a JSON object.");
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            var key = ExactJsonString.Read(ref reader);
            if (Next(ref reader) != JsonTokenType.StartObject || Next(ref reader) != JsonTokenType.PropertyName)
                throw new JsonException("A settings value is not a tagged value.");
            var tag = ExactJsonString.Read(ref reader);
            var value = ReadValue(ref reader, tag);
            if (Next(ref reader) != JsonTokenType.EndObject) throw new JsonException("A settings value is not a tagged value.");
            if (!values.TryAdd(key, value)) throw new JsonException("A settings key appears twice.");
        }
        // Anything after the object is refused by the reader itself.
        while (reader.Read()) { }
        return values;
    }

    private static object ReadValue(ref Utf8JsonReader reader, string tag)
    {
        var token = Next(ref reader);
        if (token == JsonTokenType.Null) throw new JsonException($"A settings value of type '{tag}' is null.");
        return tag switch
        {
            IntTag when token == JsonTokenType.Number => reader.GetInt32(),
            FloatTag when token == JsonTokenType.Number => reader.GetSingle() is var number && float.IsFinite(number)
                ? number
                : throw new JsonException("A settings float is beyond the range of a float."),
            StringTag when token == JsonTokenType.String => ExactJsonString.Read(ref reader),
            IntTag or FloatTag or StringTag => throw new JsonException($"A settings value of type '{tag}' holds another type."),
            _ => throw new JsonException("A settings value has an unknown type."),
        };
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The settings file ends early.");
}
