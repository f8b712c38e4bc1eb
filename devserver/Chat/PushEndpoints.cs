using System.Text.Json.Nodes;
using Pellory.DevServices.Guild;

namespace Pellory.DevServices.Chat;

/// <summary>
/// "{push base}/push/guildNotice": takes a guild notice (the guild service's chat record, "channel_id" naming the
/// guild's channel), stores it in that channel's history and queues it as a "received" frame for every connection
/// of the channel before answering {"code":200}. Needs "Authorization" = "Bearer " + an issued token, and the
/// token's user must be a member of that guild, unless the channel is an open one, or be forwarding a notice that a
/// guild operation handed it (a leave or a join request, whose sender is no longer or not yet a member) with every
/// field as handed out; otherwise 403 with NOT_GUILD_USER.
/// The notice is stored as sent by the token's user, under that user's nickname.
/// </summary>
internal static class PushEndpoints
{
    public static void Map(DevServer server, IEndpointRouteBuilder routes) =>
        server.MapPost(routes, "/push/guildNotice", Endpoint.Push, request => Push(server, request));

    private static Reply Push(DevServer server, ReceivedRequest request)
    {
        if (!server.Auth.TryAuthorize(request.Header("Authorization"), out var caller)) return Reply.Unauthorized();
        var notice = JsonFields.ParseObject(request.Body);
        var channel = notice.Text("channel_id");
        if (channel.Length == 0) throw new BadRequestException("\"channel_id\" is missing");
        var handedOut = server.Guild.TakePendingNotice(caller, JsonNode.Parse(request.Body)!);
        if (!handedOut && !server.MayUseChannel(caller, channel))
            return Reply.Refused(StatusCodes.Status403Forbidden, (int)GuildResultCode.NotGuildUser, $"user {caller} is not a member of the guild of channel '{channel}'");
        server.Chat.Publish(channel, caller, GuildState.NicknameOf(caller), notice);
        return Reply.Code(StatusCodes.Status200OK);
    }
}
