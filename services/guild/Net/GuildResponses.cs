namespace Vantor.Guild.Net;

// The replies of the twelve operations and of the notice push. The five membership replies carry
// the guild notice (NoticeRes); the role changes and the push carry only their code.

public sealed record GuildListRes : AbstractRes
{
    public List<GuildListData> data { get; set; } = [];
}

public sealed record GuildInfoRes : AbstractRes
{
    public GuildInfoData data { get; set; } = new();
}

public sealed record CreateGuildRes : AbstractRes
{
    public CreateGuildData data { get; set; } = new();
}

public sealed record ModifyGuildRes : AbstractRes
{
    public ModifyGuildData data { get; set; } = new();
}

public sealed record SearchGuildRes : AbstractRes
{
    public List<SearchGuildData> data { get; set; } = [];
}

public sealed record JoinGuildRes : NoticeRes;

public sealed record LeaveGuildRes : NoticeRes;

public sealed record BanGuildUserRes : NoticeRes;

public sealed record AcceptJoinUserRes : NoticeRes;

public sealed record RejectJoinUserRes : NoticeRes;

public sealed record SetUserCoLeaderRes : AbstractRes;

public sealed record SetUserNormalRes : AbstractRes;

public sealed record GuildNoticeRes : AbstractRes;
