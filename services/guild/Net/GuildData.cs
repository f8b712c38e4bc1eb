namespace Vantor.Guild.Net;

// The guild descriptions of the replies, one record per reply as the service names them.

public sealed record GuildListData : GuildListing;

public sealed record SearchGuildData : GuildListing;

public sealed record GuildInfoInfoData : GuildProfile;

public sealed record ModifyGuildData : GuildProfile;

public sealed record CreateGuildData
{
    public int guild_id { get; set; }
}
