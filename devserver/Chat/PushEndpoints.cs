namespace Pellory.DevServices.Chat;

/// <summary>
/// "{push base}/push/guildNotice": takes a guild notice (the guild service's chat record, "channel_id" naming the
/// guild's channel), stores it in that channel's history and sends it as a "received" frame to every connection
/// of the channel before answering {"code":200}. Needs "Authorization" = "Bearer " + an issued token.
/// </summary>
internal static class PushEndpoints
{
    public static void Map(DevServer server, IEndpointRouteBuilder routes) =>
        server.MapPost(routes, "/push/guildNotice", Endpoint.Push, request => PushAsync(server, request));

    private static async Task<Reply> PushAsync(DevServer server, ReceivedRequest request)
    {
        if (!server.Auth.TryAuthorize(request.Header("Authorization"), out _)) return Reply.Unauthorized();
        var notice = JsonFields.ParseObject(request.Body);
        var channel = notice.Text("channel_id");
        if (channel.Length == 0) throw new BadRequestException("\"channel_id\" is missing");
        await server.Chat.PublishAsync(channel, notice).ConfigureAwait(false);
        return Reply.Code(StatusCodes.Status200OK);
    }
}
