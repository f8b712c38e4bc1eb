namespace Vantor.Chat;

/// <summary>A connection's socket state, numbered as the transport's.</summary>
public enum EnumChatSocketState
{
    CONNECTING = 0,
    OPEN = 1,
    CLOSING = 2,
    CLOSED = 3,
}
