using System.Text;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Chat;

/// <summary>A message of a channel's history, as the server stamped it; <see cref="ExtraParam"/> is compact JSON.</summary>
public sealed record ChatMessage(long Timestamp, long Uid, string Name, int MessageType, string Message, string ExtraParam)
{
    /// <summary>The message in its "received" shape, the form every connection of the channel gets.</summary>
    internal JsonObject ToReceivedFrame() => new()
    {
        ["action"] = "received",
        ["timestamp"] = Timestamp,
        ["uid"] = Uid,
        ["name"] = Name,
        ["message_type"] = MessageType,
        ["message"] = Message,
        ["extra_param"] = JsonNode.Parse(ExtraParam),
    };

    /// <summary>The UTF-8 length of the "received" frame, what the message takes in a page of history.</summary>
    internal int ReceivedFrameBytes() => Encoding.UTF8.GetByteCount(ToReceivedFrame().ToText());
}
