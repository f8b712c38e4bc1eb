namespace Vantor.Guild.Net;

/// <summary>The member a guild notice is about.</summary>
public sealed record ChatDataExtraParam
{
    public int memberID { get; set; }

    public string memberName { get; set; } = string.Empty;
}
