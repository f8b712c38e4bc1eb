using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Log;
using Vantor.Network.Feature;

namespace Vantor.Auth.Feature;

/// <summary>The authentication service's wire format: the request body, the reply, the URL.</summary>
public static class AuthConvert
{
    private static readonly JsonWriterOptions CompactWriter = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The request body: {"token":...,"extra_param":{"uid":...}}, compact, keys in that order.</summary>
    public static string CreateAuthParamJson(string? token, long uid)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, CompactWriter))
        {
            writer.WriteStartObject();
            if (token is null) writer.WriteNull("token");
            else writer.WriteString("token", token);
            writer.WriteStartObject("extra_param");
            writer.WriteNumber("uid", uid);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads the reply's "data": "app_id" (a number or a text holding one), "jwt" and "spec_option". Returns null when a required
    /// member is missing, and logs and returns null when the text does not have the reply's shape.
    /// </summary>
    public static AuthData? CreateAuthData(string? jsonData)
    {
        try
        {
            var root = AsObject(JsonNode.Parse(jsonData ?? string.Empty), "the reply");
            // Only a missing "data" is quiet; a "data" of null is not an object, like any other misshapen one.
            if (!root.TryGetPropertyValue("data", out var dataNode)) return null;
            var data = AsObject(dataNode, "\"data\"");

            if (!data.TryGetPropertyValue("app_id", out var appIdNode)) return null;
            var appId = ToInt32(appIdNode);

            if (data["jwt"] is not { } jwtNode) return null;
            var jwt = jwtNode.ToString();

            if (data["spec_option"] is not JsonArray optionArray) return null;
            var options = new Dictionary<string, string>(optionArray.Count, StringComparer.Ordinal);
            foreach (var element in optionArray)
            {
                var option = AsObject(element, "an element of \"spec_option\"");
                if (option["option_id"] is not { } id || option["option_value"] is not { } value) continue;
                options[id.ToString()] = value.ToString();
            }

            return new AuthData(appId, jwt, options);
        }
        catch (Exception e)
        {
            TechDebug.LogError($"[Auth] json error {LogExcerpt.Of(e.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Joins URL parts with exactly one "/" between them, whatever slashes the parts bring;
    /// null parts count as empty.
    /// </summary>
    public static string CombineUri(params string?[]? uriParts)
    {
        if (uriParts is null || uriParts.Length == 0) return string.Empty;
        var uri = (uriParts[0] ?? string.Empty).TrimEnd('\\', '/');
        for (var i = 1; i < uriParts.Length; i++)
            uri = uri.TrimEnd('\\', '/') + "/" + (uriParts[i] ?? string.Empty).TrimStart('\\', '/');
        return uri;
    }

    private static JsonObject AsObject(JsonNode? node, string what) =>
        node as JsonObject ?? throw new FormatException($"{what} is not a JSON object");

    /// <summary>A JSON integer, or a text holding one ("3"), as a 32-bit integer; anything else throws.</summary>
    private static int ToInt32(JsonNode? node) => node switch
    {
        JsonValue value when value.GetValueKind() == JsonValueKind.Number => value.GetValue<int>(),
        JsonValue value when value.GetValueKind() == JsonValueKind.String =>
            int.TryParse(value.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
                ? number
                : throw new FormatException("\"app_id\" is a text that is not a 32-bit integer"),
        _ => throw new FormatException($"\"app_id\" is not an integer: {node?.GetValueKind().ToString() ?? "null"}"),
    };
}
