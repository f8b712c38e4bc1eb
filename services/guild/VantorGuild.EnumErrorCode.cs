namespace Vantor.Guild;

public static partial class VantorGuild
{
    /// <summary>
    /// The guild service's result codes, its "code" values as they are. <see cref="UNKNOWN"/> is this
    /// client's own: a reply it could not read. A code outside this list passes through as its number.
    /// </summary>
    public enum EnumErrorCode
    {
        NONE = 0,
        UNKNOWN = 1,
        SUCCESS = 200,
        NOT_EXIST_USER = 9001,
        NOT_EXIST_GUILD = 9002,
        NOT_GUILD_USER = 9003,
        UNAUTHORIZED_GUILD_ACTION = 9004,
        MAX_GUILD_USER_COUNT = 9005,
        MAX_FREE_LIFE_COUNT = 9006,
        REQUEST_LIFE_COOL_TIME = 9007,
        NOT_EXIST_MESSAGE = 9008,
        MAX_RECEIVE_COUNT = 9009,
        ALREADY_SEND_HELP = 9010,
        NOT_EXIST_MESSAGE_TYPE = 9011,
        ALREADY_REQUEST_MESSAGE = 9012,
        BAN_GUILD_USER = 9013,
        ALREADY_JOINED_GUILD_USER = 9014,
    }
}
