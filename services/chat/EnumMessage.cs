namespace Vantor.Chat;

/// <summary>A chat message's kind, sent as its number under "message_type".</summary>
public enum EnumMessage
{
    /// <summary>Any number that is not one of the declared kinds.</summary>
    ETC = -2,
    INVALID = -1,
    NOTICE = 0,
    MESSAGE = 1,
    WHISPER = 2,
    GUILD_NOTICE = 50,
    GUILD_REQUEST_JOIN = 51,
    GUILD_JOIN = 52,
    GUILD_LEAVE = 53,
    GUILD_KICK = 54,
}
