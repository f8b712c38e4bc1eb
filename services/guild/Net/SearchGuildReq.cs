namespace Vantor.Guild.Net;

/// <summary>Finds guilds by name. The constructor takes the user first; on the wire the name comes first.</summary>
public sealed record SearchGuildReq
{
    public SearchGuildReq(int uid, string? search_name)
    {
        this.search_name = search_name;
        this.uid = uid;
    }

    public string? search_name { get; init; }

    public int uid { get; init; }
}
