using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Chat;

/// <summary>
/// The guild chat WebSocket at "{base}/chat/guild". The handshake needs "Authorization" = "Bearer " + an issued
/// token, a "channel" and an "app_id" (401 otherwise), and the token's user must belong to the guild of that
/// channel unless the channel is an open one (403 otherwise). Frames are JSON objects keyed by "action": "enter"
/// is answered with the channel's recent messages, "broadcast" becomes a "received" frame, sent by the
/// connection's user whatever "uid" it names, for every connection of the channel, "history" is answered with a
/// page of older messages, anything unreadable with an "error" frame.
/// </summary>
internal static class ChatEndpoints
{
    public const string Path = "/chat/guild";

    /// <summary>Frames longer than this are refused with close code 1009, so a peer cannot fill the server's memory.</summary>
    private const int MaxFrameBytes = 64 * 1024;

    public static void Map(DevServer server, IEndpointRouteBuilder routes) =>
        routes.Map(Path, context => AcceptAsync(server, context));

    private static async Task AcceptAsync(DevServer server, HttpContext context)
    {
        if (await server.AdmitAsync(context, Endpoint.Chat).ConfigureAwait(false) is not { } request) return;
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var channel = request.Header("channel");
        if (!server.Auth.TryAuthorize(request.Header("Authorization"), out var uid)
            || string.IsNullOrEmpty(channel) || string.IsNullOrEmpty(request.Header("app_id")))
        {
            await RefuseAsync(context, StatusCodes.Status401Unauthorized, Reply.BearerExpected + ", with the headers \"channel\" and \"app_id\"")
                .ConfigureAwait(false);
            return;
        }
        if (!server.Chat.IsOpenChannel(channel) && !server.Guild.IsMemberOfChannel(uid, channel))
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, $"user {uid} is not a member of the guild of channel '{channel}'")
                .ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var connection = new ChatConnection(context, socket, channel, uid, server.Chat.MaxQueuedBytesPerPeer);
        server.Chat.Register(connection);
        try
        {
            await ReceiveLoopAsync(server, connection).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Dropped by the peer, by a test, or by the server stopping.
        }
        finally
        {
            connection.Finish();
            server.Chat.Unregister(connection);
        }
    }

    private static Task RefuseAsync(HttpContext context, int status, string why)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(why, Encoding.UTF8, context.RequestAborted);
    }

    private static async Task ReceiveLoopAsync(DevServer server, ChatConnection connection)
    {
        var socket = connection.Socket;
        var buffer = new byte[4096];
        var frame = new ArrayBufferWriter<byte>();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, server.Stopping).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Answer a peer's close with its own code; when this side started the close, the handshake is done.
                if (socket.State == WebSocketState.CloseReceived)
                    await connection.CloseAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                return;
            }
            if (frame.WrittenCount + result.Count > MaxFrameBytes)
            {
                await connection.CloseAsync(WebSocketCloseStatus.MessageTooBig, "frame too long").ConfigureAwait(false);
                return;
            }
            frame.Write(buffer.AsSpan(0, result.Count));
            if (!result.EndOfMessage) continue;

            if (result.MessageType == WebSocketMessageType.Binary)
                SendError(connection, "binary frames are not read");
            else
                Handle(server.Chat, connection, Encoding.UTF8.GetString(frame.WrittenSpan));
            frame.ResetWrittenCount();
        }
    }

    // Replies are queued on the connection, never awaited here: a peer that does not read must not hold up its own
    // receive loop, nor anyone else's.
    private static void Handle(ChatState chat, ChatConnection connection, string text)
    {
        chat.RecordFrame(connection.Channel, text);
        try
        {
            var frame = JsonFields.ParseObject(text);
            var action = frame.Text("action");
            if (action.Equals("enter", StringComparison.OrdinalIgnoreCase))
                Answer(connection, PageFrame("enter", chat, connection.Channel, before: 0));
            else if (action.Equals("history", StringComparison.OrdinalIgnoreCase))
                Answer(connection, PageFrame("history", chat, connection.Channel, frame.Long("lastItemTime")));
            else if (action.Equals("broadcast", StringComparison.OrdinalIgnoreCase))
                chat.Publish(connection.Channel, connection.Uid, frame);
            else
                throw new BadRequestException($"unknown action '{action}'");
        }
        catch (BadRequestException e)
        {
            SendError(connection, e.Message);
        }
    }

    private static void Answer(ChatConnection connection, string frame) => connection.Post(Encoding.UTF8.GetBytes(frame));

    /// <summary>The enter reply puts the page under "history"; a history reply is the page itself.</summary>
    private static string PageFrame(string action, ChatState chat, string channel, long before)
    {
        var (items, isLastPage, lastItemTime) = chat.Page(channel, before);
        var page = new JsonObject
        {
            ["isLastPage"] = isLastPage,
            ["lastItemTime"] = lastItemTime,
            ["items"] = new JsonArray([.. items.Select(m => (JsonNode)m.ToReceivedFrame())]),
        };
        if (action == "enter") return new JsonObject { ["action"] = action, ["history"] = page }.ToText();
        page.Insert(0, "action", action);
        return page.ToText();
    }

    private static void SendError(ChatConnection connection, string message) =>
        Answer(connection, new JsonObject
        {
            ["action"] = "error",
            ["statusCode"] = StatusCodes.Status400BadRequest,
            ["message"] = message,
            ["data"] = new JsonObject(),
        }.ToText());
}
