using System.Text.Json;

namespace Vantor.Chat.Feature;

/// <summary>
/// Builds and parses every frame of a chat connection. This file holds the empty JSON object that
/// frames fall back on: as text, what a received message's missing extra parameter or an error's
/// missing data reads as; as a value, the extra parameter of a broadcast that has none. Reading
/// frames is in ChatConvert.Reading.cs, building them in ChatConvert.Writing.cs.
/// </summary>
public static partial class ChatConvert
{
    public const string EmptyJsonObject = "{}";

    /// <summary>An empty JSON object; read-only, so it can be shared.</summary>
    public static readonly JsonElement JEmptyObject = ParseEmptyObject();

    // A field initialiser, not a static constructor: the reading and writing halves of the class
    // keep the runtime's lazy initialisation of their own fields.
    private static JsonElement ParseEmptyObject()
    {
        using var document = JsonDocument.Parse(EmptyJsonObject);
        return document.RootElement.Clone();
    }
}
