namespace Vantor.Guild.Net;

/// <summary>One member of a guild; <c>gid</c> is the member's grade in the guild.</summary>
public sealed record GuildInfoMemberListData
{
    public string nickname { get; set; } = string.Empty;

    public int gid { get; set; }

    public int assist_count { get; set; }

    public int uid { get; set; }

    public int user_level { get; set; }

    public int user_pic { get; set; }
}
