namespace Vantor.Chat;

/// <summary>A frame's "action"; on the wire it is the member name in lower case.</summary>
public enum EnumAction
{
    INVALID = 0,
    BROADCAST = 1,
    RECEIVED = 2,
    CONNECTED = 3,
    DISCONNECTED = 4,
    ENTER = 5,
    HISTORY = 6,
    ERROR = 7,
}
