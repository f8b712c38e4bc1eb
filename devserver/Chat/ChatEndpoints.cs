using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pellory.DevServices.Guild;

namespace Pellory.DevServices.Chat;

/// <summary>
/// The guild chat WebSocket at "{base}/chat/guild". The handshake needs "Authorization" = "Bearer " + an issued
/// token, a "channel" and an "app_id" (401 otherwise), and the token's user must belong to the guild of that
/// channel unless the channel is an open one (403 otherwise). Frames are JSON objects keyed by "action": "enter"
/// is answered with the channel's recent messages, "broadcast" becomes a "received" frame, sent by the
/// connection's user whatever "uid" it names, for every connection of the channel, "history" is answered with a
/// page of older messages, anything unreadable with an "error" frame.
/// A broadcast goes out under its sender's own name: a member's guild nickname, or on an open channel the name the
/// connection's first broadcast gave. The membership is checked for every frame: a connection whose user has left
/// the guild or was banned from it has its frames refused and is closed with 1008.
/// </summary>
internal static class ChatEndpoints
{
    public const string Path = "/chat/guild";

    /// <summary>The close reason of a connection whose user is no longer allowed in its channel.</summary>
    public const string NoLongerMemberReason = "no longer a member of the channel's guild";

    /// <summary>Frames longer than this are refused with close code 1009, so a peer cannot fill the server's memory.</summary>
    private const int MaxFrameBytes = ChatState.MaxMessageFrameBytes;

    public static void Map(DevServer server, IEndpointRouteBuilder routes) =>
        routes.MapGet(Path, context => AcceptAsync(server, context));

    private static async Task AcceptAsync(DevServer server, HttpContext context)
    {
        if (await server.AdmitAsync(context, Endpoint.Chat).ConfigureAwait(false) is not { } request) return;
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(server, context, StatusCodes.Status400BadRequest, "not a WebSocket handshake").ConfigureAwait(false);
            return;
        }
        var channel = request.Header("channel");
        if (!server.Auth.TryAuthorize(request.Header("Authorization"), out var uid)
            || string.IsNullOrEmpty(channel) || string.IsNullOrEmpty(request.Header("app_id")))
        {
            await RefuseAsync(server, context, StatusCodes.Status401Unauthorized, Reply.BearerExpected + ", with the headers \"channel\" and \"app_id\"")
                .ConfigureAwait(false);
            return;
        }
        if (!server.MayUseChannel(uid, channel))
        {
            await RefuseAsync(server, context, StatusCodes.Status403Forbidden, $"user {uid} is not a member of the guild of channel '{channel}'")
                .ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var connection = new ChatConnection(context, socket, channel, uid, server.Chat.MaxQueuedBytesPerPeer);
        server.Chat.Register(connection);
        // A leave or ban between the check above and the registration found no connection to close: look again.
        if (!server.MayUseChannel(uid, channel)) _ = connection.CloseAsync(WebSocketCloseStatus.PolicyViolation, NoLongerMemberReason);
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

    private static Task RefuseAsync(DevServer server, HttpContext context, int status, string why)
    {
        server.LogRefusal(context, status, why);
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
                SendError(connection, "binary frames are not read", StatusCodes.Status400BadRequest);
            else
                Handle(server, connection, Encoding.UTF8.GetString(frame.WrittenSpan));
            frame.ResetWrittenCount();
        }
    }

    // Replies are queued on the connection, never awaited here: a peer that does not read must not hold up its own
    // receive loop, nor anyone else's.
    private static void Handle(DevServer server, ChatConnection connection, string text)
    {
        var (chat, channel) = (server.Chat, connection.Channel);
        chat.RecordFrame(channel, text);
        if (!server.MayUseChannel(connection.Uid, channel))
        {
            // A leave or ban has queued its close already, and then the refusal is not sent either; else it goes, then the close.
            SendError(connection, $"user {connection.Uid} is no longer a member of the guild of channel '{channel}'", StatusCodes.Status403Forbidden);
            _ = connection.CloseAsync(WebSocketCloseStatus.PolicyViolation, NoLongerMemberReason);
            return;
        }
        try
        {
            var frame = JsonFields.ParseObject(text);
            var action = frame.Text("action");
            if (action.Equals("enter", StringComparison.OrdinalIgnoreCase))
                Answer(connection, HistoryPage.Frame("enter", chat, channel, before: 0));
            else if (action.Equals("history", StringComparison.OrdinalIgnoreCase))
                Answer(connection, HistoryPage.Frame("history", chat, channel, frame.Long("lastItemTime")));
            else if (action.Equals("broadcast", StringComparison.OrdinalIgnoreCase))
            {
                var name = SenderName(server, connection, frame);
                chat.Publish(channel, connection.Uid, name, frame);
                connection.SpokenName ??= name;
            }
            else
                throw new BadRequestException($"unknown action '{action}'");
        }
        catch (BadRequestException e)
        {
            SendError(connection, e.Message, StatusCodes.Status400BadRequest);
        }
    }

    /// <summary>
    /// A member speaks under its guild nickname; anyone else, on an open channel, under the name the connection's first
    /// broadcast that went out gave, whatever name a later one gives.
    /// </summary>
    private static string SenderName(DevServer server, ChatConnection connection, JsonElement frame) =>
        server.Guild.IsMemberOfChannel(connection.Uid, connection.Channel)
            ? GuildState.NicknameOf(connection.Uid)
            : connection.SpokenName ?? frame.Text("name");

    private static void Answer(ChatConnection connection, string frame) => connection.Post(Encoding.UTF8.GetBytes(frame));

    private static void SendError(ChatConnection connection, string message, int statusCode) =>
        Answer(connection, new JsonObject
        {
            ["action"] = "error",
            ["statusCode"] = statusCode,
            ["message"] = message,
            ["data"] = new JsonObject(),
        }.ToText());
}
