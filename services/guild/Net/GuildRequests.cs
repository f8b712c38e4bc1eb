namespace Vantor.Guild.Net;

// The request records whose constructor takes the fields in their order. ModifyGuildReq and
// SearchGuildReq, whose constructors take another order, have files of their own.

public sealed record GuildListReq(int uid);

public sealed record GuildInfoReq(int guild_id);

public sealed record CreateGuildReq(int uid, int logo, string? name, string? comment, int type, int minimum_level);

public sealed record JoinGuildReq(int guild_id, int uid);

public sealed record LeaveGuildReq(int guild_id, int uid);

public sealed record BanGuildUserReq(int guild_id, int uid);

public sealed record AcceptJoinUserReq(int guild_id, int uid, int target_uid);

public sealed record RejectJoinUserReq(int guild_id, int uid, int target_uid);

public sealed record SetUserCoLeaderReq(int guild_id, int uid, int target_uid);

public sealed record SetUserNormalReq(int guild_id, int uid, int target_uid);
