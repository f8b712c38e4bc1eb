using System.Text.Json;

namespace Pellory.DevServices.Guild;

/// <summary>
/// The twelve "{base}/guild/..." endpoints. Each needs "Authorization" = "Bearer " + an issued token (401
/// otherwise), reads its request record and answers {"code", "data"} with status 200, refusals included.
/// </summary>
internal static class GuildEndpoints
{
    public static void Map(DevServer server, IEndpointRouteBuilder routes)
    {
        var guilds = server.Guild;
        Map("guildList", Endpoint.GuildList, (r, _) => guilds.List(r.Int("uid")));
        Map("guildInfo", Endpoint.GuildInfo, (r, _) => guilds.Info(r.Int("guild_id")));
        Map("createGuild", Endpoint.CreateGuild, (r, _) =>
            guilds.Create(r.Int("uid"), r.Int("logo"), r.Text("name"), r.Text("comment"), r.Int("type"), r.Int("minimum_level")));
        Map("modifyGuild", Endpoint.ModifyGuild, (r, _) =>
            guilds.Modify(r.Int("guild_id"), r.Int("uid"), r.Int("logo"), r.Text("comment"), r.Int("type"), r.Int("minimum_level")));
        Map("searchGuild", Endpoint.SearchGuild, (r, _) => guilds.Search(r.Text("search_name"), r.Int("uid")));
        Map("joinGuild", Endpoint.JoinGuild, (r, _) => guilds.Join(r.Int("guild_id"), r.Int("uid")));
        Map("leaveGuild", Endpoint.LeaveGuild, (r, _) => guilds.Leave(r.Int("guild_id"), r.Int("uid")));
        Map("banGuildUser", Endpoint.BanGuildUser, (r, caller) => guilds.Ban(r.Int("guild_id"), caller, r.Int("uid")));
        Map("acceptJoinUser", Endpoint.AcceptJoinUser, (r, _) => guilds.Accept(r.Int("guild_id"), r.Int("uid"), r.Int("target_uid")));
        Map("rejectJoinUser", Endpoint.RejectJoinUser, (r, _) => guilds.Reject(r.Int("guild_id"), r.Int("uid"), r.Int("target_uid")));
        Map("setUserCoLeader", Endpoint.SetUserCoLeader, (r, _) =>
            guilds.SetRole(r.Int("guild_id"), r.Int("uid"), r.Int("target_uid"), GuildRole.CoLeader));
        Map("setUserNormal", Endpoint.SetUserNormal, (r, _) =>
            guilds.SetRole(r.Int("guild_id"), r.Int("uid"), r.Int("target_uid"), GuildRole.Normal));

        // Each operation gets the request body and the user identifier the caller's token was issued for.
        void Map(string name, Endpoint endpoint, Func<JsonElement, long, Reply> operation) =>
            server.MapPost(routes, "/guild/" + name, endpoint, request =>
                server.Auth.TryAuthorize(request.Header("Authorization"), out var caller)
                    ? operation(JsonFields.ParseObject(request.Body), caller)
                    : Reply.Unauthorized());
    }
}
