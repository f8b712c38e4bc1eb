namespace Vantor.Chat.Data;

/// <summary>The players of a channel. The service sends no such frame yet, so nothing fills it.</summary>
public sealed class ChannelUsers
{
    public ChannelUser[] channelUsers = [];

    public sealed class ChannelUser;
}
