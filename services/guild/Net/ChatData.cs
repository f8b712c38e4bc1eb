namespace Vantor.Guild.Net;

/// <summary>
/// A guild notice: a chat record prepared by the guild service for the guild's chat channel
/// (<c>channel_id</c>), forwarded to the chat server's push service as it was received.
/// </summary>
public sealed record ChatData
{
    public string app_id { get; set; } = string.Empty;

    public string channel_id { get; set; } = string.Empty;

    public int uid { get; set; }

    public string name { get; set; } = string.Empty;

    public string message { get; set; } = string.Empty;

    public int message_type { get; set; }

    public ChatDataExtraParam extra_param { get; set; } = new();
}
