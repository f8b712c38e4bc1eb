namespace Vantor.Guild.Net;

/// <summary>The data of a membership reply: the notice the guild service prepared for the guild's chat channel.</summary>
public sealed record CommonChatData
{
    public ChatData chat_data { get; set; } = new();
}
