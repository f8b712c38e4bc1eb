namespace Pellory.DevServices.Guild;

/// <summary>The result codes the guild service answers in "code".</summary>
public enum GuildResultCode
{
    Success = 200,
    NotExistUser = 9001,
    NotExistGuild = 9002,
    NotGuildUser = 9003,
    UnauthorizedGuildAction = 9004,
    MaxGuildUserCount = 9005,
    AlreadyRequestMessage = 9012,
    BanGuildUser = 9013,
    AlreadyJoinedGuildUser = 9014,
}
