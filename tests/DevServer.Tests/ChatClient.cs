/*
 * Wraps a ClientWebSocket for the chat tests. ConnectAsync makes the handshake and is the way to
 * get an instance; after that a test sends text, receives whole messages as text or JSON, and
 * disposes the client. Each network call gets its own time limit, so a silent server fails a test
 * instead of hanging it.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Pellory.DevServices.Tests;

/// <summary>A raw WebSocket to the devserver's chat endpoint, with bounded receives.</summary>
internal sealed class ChatClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private ChatClient(ClientWebSocket socket) => Socket = socket;

    public ClientWebSocket Socket { get; }

    /// <summary>Opens the handshake with the given headers; a header of none is left out.</summary>
    public static async Task<ChatClient> ConnectAsync(string url, string? authorization, string? channel, string? appId = "1234")
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (authorization is not null) socket.Options.SetRequestHeader("Authorization", authorization);
        if (channel is not null) socket.Options.SetRequestHeader("channel", channel);
        if (appId is not null) socket.Options.SetRequestHeader("app_id", appId);
        socket.Options.SetRequestHeader("isDayFirstGuild", "1");
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            await socket.ConnectAsync(new Uri(url), timeout.Token);
        }
        catch
        {
            // After a failed handshake no ChatClient exists to own the socket, so it is released
            // here before the error goes on to the test.
            socket.Dispose();
            throw;
        }
        return new ChatClient(socket);
    }

    public async Task SendAsync(string text)
    {
        using var timeout = new CancellationTokenSource(Patience);
        await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, timeout.Token);
    }

    /// <summary>The next text frame; a close frame gives none.</summary>
    public async Task<string?> ReceiveTextAsync()
    {
        // One limit covers the whole message, however many pieces it arrives in.
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await Socket.ReceiveAsync(buffer, timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            message.Write(buffer, 0, result.Count);
            // Bytes are decoded only once the message is complete, because a UTF-8 character may
            // be split between two receives.
            if (result.EndOfMessage) return Encoding.UTF8.GetString(message.ToArray());
        }
    }

    public async Task<JsonElement> ReceiveJsonAsync()
    {
        var text = await ReceiveTextAsync() ?? throw new InvalidOperationException("the server closed the connection");
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed when this method returns.
        return document.RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        // In other states, such as after the server's close frame or a dropped connection, the
        // socket is just disposed and no closing handshake is tried.
        if (Socket.State == WebSocketState.Open)
        {
            using var timeout = new CancellationTokenSource(Patience);
            try
            {
                // The server may already be gone or slow to answer; that is swallowed so that
                // cleanup does not hide the test's own result.
                await Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        }
        Socket.Dispose();
    }
}
