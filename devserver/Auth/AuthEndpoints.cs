using System.Text.Json.Nodes;

namespace Pellory.DevServices.Auth;

/// <summary>
/// "{base}/auth": takes {"token", "extra_param": {"uid"}} and answers a fresh token, the application
/// identifier and the service options that point the client at this server's chat and push endpoints.
/// A service token other than the configured one is refused with 401 and issues nothing.
/// </summary>
internal static class AuthEndpoints
{
    public const string ChatUrlOption = "chat_guild_wss_url";
    public const string PushUrlOption = "guild_push_url";

    public static void Map(DevServer server, IEndpointRouteBuilder routes) =>
        server.MapPost(routes, "/auth", Endpoint.Auth, request => Authenticate(server, request));

    private static Reply Authenticate(DevServer server, ReceivedRequest request)
    {
        var body = JsonFields.ParseObject(request.Body);
        var serviceToken = body.Text("token");
        var extra = body.Object("extra_param") ?? throw new BadRequestException("\"extra_param\" is missing");
        if (!extra.TryGetProperty("uid", out _)) throw new BadRequestException("\"extra_param\" has no \"uid\"");
        var uid = extra.Long("uid");
        if (!server.Auth.AcceptsServiceToken(serviceToken)) return Reply.ServiceTokenRefused();

        var jwt = server.Auth.IssueToken(uid, serviceToken);
        return Reply.Ok(new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["app_id"] = server.Auth.AppId,
                ["jwt"] = jwt,
                ["spec_option"] = new JsonArray(Option(ChatUrlOption, server.ChatGuildUrl), Option(PushUrlOption, server.PushBaseUrl)),
            },
        });
    }

    private static JsonObject Option(string id, string value) => new() { ["option_id"] = id, ["option_value"] = value };
}
