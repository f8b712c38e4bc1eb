using System.Text.Json;

namespace Vantor.Chat.Feature;

/// <summary>
/// The empty JSON object that frames fall back on: as text, what a received message's missing extra
/// parameter or an error's missing data reads as; as a value, the extra parameter of a broadcast
/// that has none. <see cref="ChatFrameReader"/> reads frames and <see cref="ChatFrameWriter"/> builds them.
/// </summary>
public static class ChatConvert
{
    public const string EmptyJsonObject = "{}";

    /// <summary>An empty JSON object; read-only, so it can be shared.</summary>
    public static readonly JsonElement JEmptyObject;

    static ChatConvert()
    {
        using var document = JsonDocument.Parse(EmptyJsonObject);
        JEmptyObject = document.RootElement.Clone();
    }
}
