namespace Vantor.Guild.Net;

/// <summary>A guild in a list or search reply, with where the asking user stands with it.</summary>
public abstract record GuildListing : GuildProfile
{
    public int join_status { get; set; }
}
