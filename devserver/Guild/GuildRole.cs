namespace Pellory.DevServices.Guild;

/// <summary>A member's grade, sent as "gid" in the member list: 1 is the top.</summary>
public enum GuildRole
{
    Leader = 1,
    CoLeader = 2,
    Normal = 3,
}
