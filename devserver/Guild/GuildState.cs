using System.Globalization;
using System.Text.Json.Nodes;
using Pellory.DevServices.Auth;

namespace Pellory.DevServices.Guild;

/// <summary>
/// The guilds, their members and roles, join requests and bans, behind one lock. A guild of type 0 takes
/// joiners at once; any other type takes join requests that a leader or co-leader accepts or rejects.
/// A guild's chat channel is its identifier in decimal; a user's nickname is "user" + the identifier.
/// Who may do what: any member may leave; the leader and co-leaders modify the guild and decide join
/// requests; a member bans only a member of a lower grade; only the leader sets grades, never its own.
/// A refusal answers NOT_EXIST_GUILD, NOT_GUILD_USER (the caller or the target is not a member),
/// UNAUTHORIZED_GUILD_ACTION (the caller's grade does not allow it) or NOT_EXIST_USER (no such request).
/// A name or comment longer than <see cref="MaxTextLength"/> is a bad request (400, "code" 400), since the guild
/// service's codes have none for a bad parameter.
/// </summary>
public sealed class GuildState(AuthState auth)
{
    public const int DefaultMaxMembers = 30;

    /// <summary>How many notices the membership operations handed out and the push has not yet delivered are kept.</summary>
    public const int MaxPendingNotices = 1000;

    /// <summary>The guild type that lets users join without a request.</summary>
    public const int OpenType = 0;

    /// <summary>The longest guild name or comment, in UTF-16 units: room for any real guild, and a list of guilds stays small.</summary>
    public const int MaxTextLength = 1000;

    /// <summary>The close reasons a member's chat connections get when it leaves the guild or is banned from it.</summary>
    public const string LeftReason = "left the guild", BannedReason = "banned from the guild";

    // "join_status" in list and search results.
    private const int NotJoined = 0;
    private const int Requested = 1;
    private const int Joined = 2;

    // "message_type" of the notices the membership operations return.
    private const int NoticeMessage = 50;
    private const int RequestJoinMessage = 51;
    private const int JoinMessage = 52;
    private const int LeaveMessage = 53;
    private const int KickMessage = 54;

    private readonly Lock _gate = new();
    private readonly SortedDictionary<int, GuildRecord> _guilds = [];
    private int _nextGuildId = 1;
    private int _maxMembers = DefaultMaxMembers;

    // Notices handed to their callers for the push, so a caller who is no longer a member (or not yet one) can deliver
    // the notice of its own leave or join request; oldest first.
    private readonly LinkedList<PendingNotice> _pendingNotices = [];

    /// <summary>Raised, outside the lock, with the user, the guild's channel and the reason, when a member leaves or is banned.</summary>
    internal event Action<long, string, string>? MemberRemoved;

    /// <summary>How many members a guild holds at most.</summary>
    public int MaxMembers
    {
        get { lock (_gate) return _maxMembers; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_gate) _maxMembers = value;
        }
    }

    /// <summary>Every guild, by identifier.</summary>
    public IReadOnlyList<GuildSnapshot> Guilds
    {
        get { lock (_gate) return [.. _guilds.Values.Select(g => g.Snapshot())]; }
    }

    public GuildSnapshot? Find(int guildId)
    {
        lock (_gate) return _guilds.GetValueOrDefault(guildId)?.Snapshot();
    }

    /// <summary>The chat channel of a guild, the "channel_id" of its notices.</summary>
    public static string ChannelOf(int guildId) => guildId.ToString(CultureInfo.InvariantCulture);

    public static string NicknameOf(long uid) => "user" + uid.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when <paramref name="uid"/> is a member of the guild whose chat channel is <paramref name="channel"/>.</summary>
    public bool IsMemberOfChannel(long uid, string channel)
    {
        lock (_gate) return GuildOfChannel(channel) is { } guild && uid is >= int.MinValue and <= int.MaxValue && guild.IndexOf((int)uid) >= 0;
    }

    /// <summary>
    /// True, once, when a membership operation handed <paramref name="caller"/> this very notice, every field as it was
    /// handed out (the order of the keys and the escapes of the texts aside): the push that forwards it needs no
    /// membership, since a leaving or requesting user has none.
    /// </summary>
    internal bool TakePendingNotice(long caller, JsonNode notice)
    {
        lock (_gate)
        {
            for (var node = _pendingNotices.First; node is not null; node = node.Next)
            {
                if (node.Value.Caller != caller || !JsonNode.DeepEquals(node.Value.Notice, notice)) continue;
                _pendingNotices.Remove(node);
                return true;
            }
            return false;
        }
    }

    internal Reply List(int uid)
    {
        lock (_gate) return Data(new JsonArray([.. _guilds.Values.Select(g => (JsonNode)ListEntry(g, uid))]));
    }

    internal Reply Search(string name, int uid)
    {
        lock (_gate)
        {
            var found = _guilds.Values.Where(g => g.Name.Contains(name, StringComparison.OrdinalIgnoreCase));
            return Data(new JsonArray([.. found.Select(g => (JsonNode)ListEntry(g, uid))]));
        }
    }

    internal Reply Info(int guildId)
    {
        lock (_gate)
        {
            if (!_guilds.TryGetValue(guildId, out var guild)) return Refuse(GuildResultCode.NotExistGuild);
            var members = guild.Members.Select(m => (JsonNode)new JsonObject
            {
                ["nickname"] = NicknameOf(m.Uid),
                ["gid"] = (int)m.Role,
                ["assist_count"] = 0,
                ["uid"] = m.Uid,
                ["user_level"] = 0,
                ["user_pic"] = 0,
            });
            return Data(new JsonObject { ["info"] = InfoEntry(guild), ["member_list"] = new JsonArray([.. members]) });
        }
    }

    internal Reply Create(int uid, int logo, string name, string comment, int type, int minimumLevel)
    {
        if ((TooLong("name", name) ?? TooLong("comment", comment)) is { } tooLong) return tooLong;
        lock (_gate)
        {
            if (GuildOf(uid) is not null) return Refuse(GuildResultCode.AlreadyJoinedGuildUser);
            var guild = new GuildRecord(_nextGuildId++, name) { Logo = logo, Comment = comment, Type = type, MinimumLevel = minimumLevel };
            guild.Members.Add(new GuildMember(uid, GuildRole.Leader));
            _guilds.Add(guild.Id, guild);
            WithdrawRequests(uid);
            return Data(new JsonObject { ["guild_id"] = guild.Id });
        }
    }

    internal Reply Modify(int guildId, int uid, int logo, string comment, int type, int minimumLevel)
    {
        if (TooLong("comment", comment) is { } tooLong) return tooLong;
        lock (_gate)
        {
            if (Manager(guildId, uid, out var guild) is { } refused) return refused;
            (guild.Logo, guild.Comment, guild.Type, guild.MinimumLevel) = (logo, comment, type, minimumLevel);
            return Data(InfoEntry(guild));
        }
    }

    internal Reply Join(int guildId, int uid)
    {
        lock (_gate)
        {
            if (!_guilds.TryGetValue(guildId, out var guild)) return Refuse(GuildResultCode.NotExistGuild);
            if (GuildOf(uid) is not null) return Refuse(GuildResultCode.AlreadyJoinedGuildUser);
            if (guild.Bans.Contains(uid)) return Refuse(GuildResultCode.BanGuildUser);
            if (guild.Type != OpenType)
            {
                if (guild.Requests.Contains(uid)) return Refuse(GuildResultCode.AlreadyRequestMessage);
                guild.Requests.Add(uid);
                return Notice(guild, uid, uid, RequestJoinMessage);
            }
            if (guild.Members.Count >= _maxMembers) return Refuse(GuildResultCode.MaxGuildUserCount);
            guild.Members.Add(new GuildMember(uid, GuildRole.Normal));
            WithdrawRequests(uid);
            return Notice(guild, uid, uid, JoinMessage);
        }
    }

    /// <summary>A leaving leader hands the guild to the first co-leader, else to the longest member; the last member closes it.</summary>
    internal Reply Leave(int guildId, int uid)
    {
        Reply notice;
        lock (_gate)
        {
            if (!_guilds.TryGetValue(guildId, out var guild)) return Refuse(GuildResultCode.NotExistGuild);
            var index = guild.IndexOf(uid);
            if (index < 0) return Refuse(GuildResultCode.NotGuildUser);
            var wasLeader = guild.Members[index].Role == GuildRole.Leader;
            guild.Members.RemoveAt(index);
            if (guild.Members.Count == 0) _guilds.Remove(guildId);
            else if (wasLeader)
            {
                var heir = guild.Members.FindIndex(m => m.Role == GuildRole.CoLeader) is var c and >= 0 ? c : 0;
                guild.Members[heir] = guild.Members[heir] with { Role = GuildRole.Leader };
            }
            notice = Notice(guild, uid, uid, LeaveMessage);
        }
        MemberRemoved?.Invoke(uid, ChannelOf(guildId), LeftReason);
        return notice;
    }

    /// <summary>The request names only the banned user; the one who bans is the owner of the caller's token.</summary>
    internal Reply Ban(int guildId, int caller, int target)
    {
        Reply notice;
        lock (_gate)
        {
            if (!_guilds.TryGetValue(guildId, out var guild)) return Refuse(GuildResultCode.NotExistGuild);
            var actor = guild.IndexOf(caller);
            var victim = guild.IndexOf(target);
            if (actor < 0 || victim < 0) return Refuse(GuildResultCode.NotGuildUser);
            if (guild.Members[actor].Role >= guild.Members[victim].Role) return Refuse(GuildResultCode.UnauthorizedGuildAction);
            var actorUid = guild.Members[actor].Uid;
            guild.Members.RemoveAt(victim);
            guild.Bans.Add(target);
            notice = Notice(guild, actorUid, target, KickMessage);
        }
        MemberRemoved?.Invoke(target, ChannelOf(guildId), BannedReason);
        return notice;
    }

    internal Reply Accept(int guildId, int uid, int target)
    {
        lock (_gate)
        {
            if (Manager(guildId, uid, out var guild) is { } refused) return refused;
            if (!guild.Requests.Contains(target)) return Refuse(GuildResultCode.NotExistUser);
            if (GuildOf(target) is not null)
            {
                guild.Requests.Remove(target);
                return Refuse(GuildResultCode.AlreadyJoinedGuildUser);
            }
            if (guild.Members.Count >= _maxMembers) return Refuse(GuildResultCode.MaxGuildUserCount);
            guild.Members.Add(new GuildMember(target, GuildRole.Normal));
            WithdrawRequests(target);
            return Notice(guild, uid, target, JoinMessage);
        }
    }

    internal Reply Reject(int guildId, int uid, int target)
    {
        lock (_gate)
        {
            if (Manager(guildId, uid, out var guild) is { } refused) return refused;
            if (!guild.Requests.Remove(target)) return Refuse(GuildResultCode.NotExistUser);
            return Notice(guild, uid, target, NoticeMessage);
        }
    }

    /// <summary>Only the leader names co-leaders or makes them normal members again, and never changes its own grade.</summary>
    internal Reply SetRole(int guildId, int uid, int target, GuildRole role)
    {
        lock (_gate)
        {
            if (!_guilds.TryGetValue(guildId, out var guild)) return Refuse(GuildResultCode.NotExistGuild);
            var actor = guild.IndexOf(uid);
            var member = guild.IndexOf(target);
            if (actor < 0 || member < 0) return Refuse(GuildResultCode.NotGuildUser);
            if (guild.Members[actor].Role != GuildRole.Leader || actor == member) return Refuse(GuildResultCode.UnauthorizedGuildAction);
            guild.Members[member] = guild.Members[member] with { Role = role };
            return Reply.Code((int)GuildResultCode.Success);
        }
    }

    /// <summary>Finds the guild and checks that <paramref name="uid"/> leads it or is a co-leader; gives the refusal otherwise.</summary>
    private Reply? Manager(int guildId, int uid, out GuildRecord guild)
    {
        if (!_guilds.TryGetValue(guildId, out guild!)) return Refuse(GuildResultCode.NotExistGuild);
        var actor = guild.IndexOf(uid);
        if (actor < 0) return Refuse(GuildResultCode.NotGuildUser);
        return guild.Members[actor].Role == GuildRole.Normal ? Refuse(GuildResultCode.UnauthorizedGuildAction) : null;
    }

    private GuildRecord? GuildOf(int uid) => _guilds.Values.FirstOrDefault(g => g.IndexOf(uid) >= 0);

    private GuildRecord? GuildOfChannel(string channel) =>
        int.TryParse(channel, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && ChannelOf(id) == channel
            ? _guilds.GetValueOrDefault(id)
            : null;

    private void WithdrawRequests(int uid)
    {
        foreach (var guild in _guilds.Values) guild.Requests.Remove(uid);
    }

    private Reply Notice(GuildRecord guild, int actor, int subject, int messageType)
    {
        var notice = new JsonObject
        {
            ["app_id"] = auth.AppId.ToString(CultureInfo.InvariantCulture),
            ["channel_id"] = ChannelOf(guild.Id),
            ["uid"] = actor,
            ["name"] = NicknameOf(actor),
            ["message"] = "",
            ["message_type"] = messageType,
            ["extra_param"] = new JsonObject { ["memberID"] = subject, ["memberName"] = NicknameOf(subject) },
        };
        if (_pendingNotices.Count == MaxPendingNotices) _pendingNotices.RemoveFirst();
        _pendingNotices.AddLast(new PendingNotice(actor, notice.DeepClone()));
        return Data(new JsonObject { ["chat_data"] = notice });
    }

    private static JsonObject InfoEntry(GuildRecord guild) => new()
    {
        ["guild_id"] = guild.Id,
        ["name"] = guild.Name,
        ["logo"] = guild.Logo,
        ["type"] = guild.Type,
        ["minimum_level"] = guild.MinimumLevel,
        ["user_count"] = guild.Members.Count,
        ["guild_score"] = 0,
        ["comment"] = guild.Comment,
    };

    private static JsonObject ListEntry(GuildRecord guild, int uid)
    {
        var entry = InfoEntry(guild);
        entry["join_status"] = guild.IndexOf(uid) >= 0 ? Joined : guild.Requests.Contains(uid) ? Requested : NotJoined;
        return entry;
    }

    private static Reply Data(JsonNode data) => Reply.Ok(new JsonObject { ["code"] = (int)GuildResultCode.Success, ["data"] = data });

    /// <summary>A refusal in the guild service's way: status 200 and the result code, with its reason for the refusal log.</summary>
    internal static Reply Refuse(GuildResultCode code) =>
        Reply.Code((int)code) with { Refusal = $"code {((int)code).ToString(CultureInfo.InvariantCulture)}, {ReasonOf(code)}" };

    private static string ReasonOf(GuildResultCode code) => code switch
    {
        GuildResultCode.NotExistUser => "no such user or join request",
        GuildResultCode.NotExistGuild => "no such guild",
        GuildResultCode.NotGuildUser => "the caller or the target is not a member of the guild",
        GuildResultCode.UnauthorizedGuildAction => "the caller's grade does not allow it",
        GuildResultCode.MaxGuildUserCount => "the guild is full",
        GuildResultCode.AlreadyRequestMessage => "a join request is already waiting",
        GuildResultCode.BanGuildUser => "the user is banned from the guild",
        GuildResultCode.AlreadyJoinedGuildUser => "the user is already in a guild",
        _ => code.ToString(),
    };

    private static Reply? TooLong(string field, string text) =>
        text.Length > MaxTextLength
            ? Reply.BadRequest($"\"{field}\" is longer than {MaxTextLength.ToString(CultureInfo.InvariantCulture)} UTF-16 units")
            : null;

    private sealed record PendingNotice(long Caller, JsonNode Notice);
}
