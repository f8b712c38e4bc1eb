using System.Text.Json;

namespace Pellory.DevServices.Guild;

/// <summary>
/// The twelve "{base}/guild/..." endpoints. Each needs "Authorization" = "Bearer " + an issued token (401
/// otherwise), reads its request record and answers {"code", "data"} with status 200, refusals included.
/// Every operation acts as the user the token was issued for: the record's "uid" is read (a malformed one
/// is a bad request) but never trusted, since any player could write another's identifier there.
/// </summary>
internal static class GuildEndpoints
{
    public static void Map(DevServer server, IEndpointRouteBuilder routes)
    {
        var guilds = server.Guild;
        Map("guildList", Endpoint.GuildList, (r, caller) => guilds.List(Acting(r, caller)));
        Map("guildInfo", Endpoint.GuildInfo, (r, _) => guilds.Info(r.Int("guild_id")));
        Map("createGuild", Endpoint.CreateGuild, (r, caller) =>
            guilds.Create(Acting(r, caller), r.Int("logo"), r.Text("name"), r.Text("comment"), r.Int("type"), r.Int("minimum_level")));
        Map("modifyGuild", Endpoint.ModifyGuild, (r, caller) =>
            guilds.Modify(r.Int("guild_id"), Acting(r, caller), r.Int("logo"), r.Text("comment"), r.Int("type"), r.Int("minimum_level")));
        Map("searchGuild", Endpoint.SearchGuild, (r, caller) => guilds.Search(r.Text("search_name"), Acting(r, caller)));
        Map("joinGuild", Endpoint.JoinGuild, (r, caller) => guilds.Join(r.Int("guild_id"), Acting(r, caller)));
        Map("leaveGuild", Endpoint.LeaveGuild, (r, caller) => guilds.Leave(r.Int("guild_id"), Acting(r, caller)));
        // Here the record's "uid" names the banned member, not the caller.
        Map("banGuildUser", Endpoint.BanGuildUser, (r, caller) => guilds.Ban(r.Int("guild_id"), caller, r.Int("uid")));
        Map("acceptJoinUser", Endpoint.AcceptJoinUser, (r, caller) => guilds.Accept(r.Int("guild_id"), Acting(r, caller), r.Int("target_uid")));
        Map("rejectJoinUser", Endpoint.RejectJoinUser, (r, caller) => guilds.Reject(r.Int("guild_id"), Acting(r, caller), r.Int("target_uid")));
        Map("setUserCoLeader", Endpoint.SetUserCoLeader, (r, caller) =>
            guilds.SetRole(r.Int("guild_id"), Acting(r, caller), r.Int("target_uid"), GuildRole.CoLeader));
        Map("setUserNormal", Endpoint.SetUserNormal, (r, caller) =>
            guilds.SetRole(r.Int("guild_id"), Acting(r, caller), r.Int("target_uid"), GuildRole.Normal));

        // Each operation gets the request body and the guild identifier of the user the caller's token was issued for;
        // a token whose user has no identifier in the guild service's 32-bit range is answered NOT_EXIST_USER.
        void Map(string name, Endpoint endpoint, Func<JsonElement, int, Reply> operation) =>
            server.MapPost(routes, "/guild/" + name, endpoint, request =>
            {
                if (!server.Auth.TryAuthorize(request.Header("Authorization"), out var caller)) return Reply.Unauthorized();
                var record = JsonFields.ParseObject(request.Body);
                return caller is >= int.MinValue and <= int.MaxValue ? operation(record, (int)caller) : GuildState.Refuse(GuildResultCode.NotExistUser);
            });
    }

    /// <summary>The caller, after checking that the record's "uid" is readable.</summary>
    private static int Acting(JsonElement record, int caller)
    {
        record.Int("uid");
        return caller;
    }
}
