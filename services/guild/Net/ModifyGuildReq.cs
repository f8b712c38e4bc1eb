namespace Vantor.Guild.Net;

/// <summary>Changes a guild's logo, comment, type and minimum level. The logo comes last in the constructor but third on the wire.</summary>
public sealed record ModifyGuildReq
{
    public ModifyGuildReq(int guild_id, int uid, string? comment, int type, int minimum_level, int logo)
    {
        this.guild_id = guild_id;
        this.uid = uid;
        this.logo = logo;
        this.comment = comment;
        this.type = type;
        this.minimum_level = minimum_level;
    }

    public int guild_id { get; init; }

    public int uid { get; init; }

    public int logo { get; init; }

    public string? comment { get; init; }

    public int type { get; init; }

    public int minimum_level { get; init; }
}
