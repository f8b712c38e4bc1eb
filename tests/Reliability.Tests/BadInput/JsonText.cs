using System.Text.Json;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>What a JSON reader makes of a text, to tell which spoiled inputs must be refused.</summary>
internal static class JsonText
{
    public static bool IsJson(string? text) => Kind(text) is not null;

    public static bool IsObject(string? text) => Kind(text) == JsonValueKind.Object;

    private static JsonValueKind? Kind(string? text)
    {
        if (text is null) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: half of a surrogate pair, which cannot even be turned into UTF-8.
            return null;
        }
    }
}
