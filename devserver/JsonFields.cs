using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellory.DevServices;

/// <summary>
/// Reads request bodies the way the services expect them: an object whose absent members count as 0 or
/// the empty text, and whose members of the wrong kind make the request a bad one.
/// </summary>
internal static class JsonFields
{
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact text that keeps Hangul and quotes as they are instead of \u escapes, as the services write it.</summary>
    public static string ToText(this JsonNode node) => node.ToJsonString(Relaxed);

    public static JsonElement Parse(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new BadRequestException($"body is not JSON: {e.Message}");
        }
    }

    public static JsonElement ParseObject(string body)
    {
        var root = Parse(body);
        if (root.ValueKind != JsonValueKind.Object) throw new BadRequestException("body is not a JSON object");
        return root;
    }

    public static long Long(this JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)) return number;
        throw new BadRequestException($"\"{name}\" is not an integer");
    }

    public static int Int(this JsonElement obj, string name)
    {
        var number = obj.Long(name);
        if (number is < int.MinValue or > int.MaxValue) throw new BadRequestException($"\"{name}\" is out of range");
        return (int)number;
    }

    public static string Text(this JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        throw new BadRequestException($"\"{name}\" is not a text");
    }

    /// <summary>The member as an object, or none when absent; anything but an object is a bad request.</summary>
    public static JsonElement? Object(this JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.Object) return value;
        throw new BadRequestException($"\"{name}\" is not an object");
    }
}
