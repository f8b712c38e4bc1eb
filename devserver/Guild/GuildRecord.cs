/*
 * Holds the live data of one guild, which GuildState edits in place and copies through Snapshot
 * for readers outside the lock.
 */
namespace Pellory.DevServices.Guild;

/// <summary>One guild's mutable state; <see cref="GuildState"/> touches it only under its lock.</summary>
internal sealed class GuildRecord(int id, string name)
{
    public int Id { get; } = id;

    public string Name { get; } = name;

    public int Logo { get; set; }

    public string Comment { get; set; } = "";

    public int Type { get; set; }

    public int MinimumLevel { get; set; }

    /// <summary>
    /// Kept in joining order: when a leader leaves and no co-leader remains, index 0 inherits.
    /// </summary>
    public List<GuildMember> Members { get; } = [];

    public List<int> Requests { get; } = [];

    public HashSet<int> Bans { get; } = [];

    public int IndexOf(int uid) => Members.FindIndex(m => m.Uid == uid);

    /// <summary>
    /// Copies the lists so later edits cannot reach the reader; bans are sorted since a HashSet
    /// promises no order.
    /// </summary>
    public GuildSnapshot Snapshot() =>
        new(Id, Name, Logo, Type, MinimumLevel, Comment, [.. Members], [.. Requests], [.. Bans.Order()]);
}
