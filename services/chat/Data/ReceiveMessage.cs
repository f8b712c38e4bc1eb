namespace Vantor.Chat.Data;

/// <summary>A chat message as the service delivered it; the field names are the frame's keys.</summary>
public sealed class ReceiveMessage
{
    public long timestamp;
    public long uid;
    public string name = "";
    public int message_type = (int)EnumMessage.INVALID;
    public string message = "";

    /// <summary>The message's extra object as compact JSON text.</summary>
    public string extra_param = "{}";

    /// <summary>Messages are told apart by their server timestamp.</summary>
    public long key => timestamp;

    /// <summary>The kind of <see cref="message_type"/>; a number that is no declared kind reports <see cref="EnumMessage.ETC"/>.</summary>
    public EnumMessage message_enum_type =>
        Enum.IsDefined((EnumMessage)message_type) ? (EnumMessage)message_type : EnumMessage.ETC;
}
