namespace Vantor.Guild.Net;

/// <summary>A guild as the service describes it in its info, modify, list and search replies.</summary>
public abstract record GuildProfile
{
    public int guild_id { get; set; }

    public string name { get; set; } = string.Empty;

    public int logo { get; set; }

    public int type { get; set; }

    public int minimum_level { get; set; }

    public int user_count { get; set; }

    public int guild_score { get; set; }

    public string comment { get; set; } = string.Empty;
}
