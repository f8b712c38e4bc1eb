namespace Pellory.DevServices;

/// <summary>Every HTTP endpoint and the chat handshake, each with its own fault switch and request log.</summary>
public enum Endpoint
{
    Auth,
    AnalyticsEvents,
    AnalyticsSpec,
    GuildList,
    GuildInfo,
    CreateGuild,
    ModifyGuild,
    SearchGuild,
    JoinGuild,
    LeaveGuild,
    BanGuildUser,
    AcceptJoinUser,
    RejectJoinUser,
    SetUserCoLeader,
    SetUserNormal,
    Push,
    Chat,
}
