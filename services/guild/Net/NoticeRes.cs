namespace Vantor.Guild.Net;

/// <summary>The reply of a membership operation: the guild notice to forward to the guild's chat channel.</summary>
public abstract record NoticeRes : AbstractRes
{
    public CommonChatData data { get; set; } = new();
}
