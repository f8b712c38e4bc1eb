namespace Vantor.Guild.Net;

/// <summary>A guild's description with its members.</summary>
public sealed record GuildInfoData
{
    public GuildInfoInfoData info { get; set; } = new();

    public List<GuildInfoMemberListData> member_list { get; set; } = [];
}
