namespace Vantor.Chat;

/// <summary>The kind of a chat channel; every channel-dependent choice of a connection is made on it.</summary>
public enum EnumChannel
{
    GUILD = 0,
}
