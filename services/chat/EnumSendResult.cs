namespace Vantor.Chat;

/// <summary>The outcome of a send's checks.</summary>
public enum EnumSendResult
{
    SUCCESS = 0,
    ERROR_MESSAGE_EMPTY = 1,
    ERROR_MESSAGE_LIMIT_LENGTH = 2,

    /// <summary>Declared for callers that switch over every result; no send gives it.</summary>
    ERROR_PARAMS = 3,
    ERROR_SOCKET_NOT_OPEN = 4,
}
