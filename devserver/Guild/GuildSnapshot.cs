namespace Pellory.DevServices.Guild;

/// <summary>A guild as it stands: members in joining order, pending join requests and banned users.</summary>
public sealed record GuildSnapshot(
    int GuildId,
    string Name,
    int Logo,
    int Type,
    int MinimumLevel,
    string Comment,
    IReadOnlyList<GuildMember> Members,
    IReadOnlyList<int> JoinRequests,
    IReadOnlyList<int> Bans);

public sealed record GuildMember(int Uid, GuildRole Role);
