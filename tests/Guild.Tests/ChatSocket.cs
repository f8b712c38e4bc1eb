/*
 * Opens a web socket to the devserver's chat endpoint and turns incoming messages into JSON, so a
 * test can assert on what a guild channel delivers. OpenAsync is the way to get an instance, and
 * it returns after the connection is made; ReceiveAsync then reads one whole message per call.
 * Connecting and receiving each run under their own thirty-second limit, so a message that does
 * not come fails the test instead of hanging it.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Pellory.Guild.Tests;

/// <summary>A plain chat connection to the devserver, to see what reaches a guild's channel.</summary>
internal sealed class ChatSocket : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly ClientWebSocket _socket = new();

    private ChatSocket() { }

    public static async Task<ChatSocket> OpenAsync(string url, string jwt, string channel, string appId)
    {
        var chat = new ChatSocket();
        chat._socket.Options.SetRequestHeader("Authorization", "Bearer " + jwt);
        chat._socket.Options.SetRequestHeader("channel", channel);
        chat._socket.Options.SetRequestHeader("app_id", appId);
        using var timeout = new CancellationTokenSource(Patience);
        await chat._socket.ConnectAsync(new Uri(url), timeout.Token).ConfigureAwait(false);
        return chat;
    }

    /// <summary>The next text frame as JSON.</summary>
    public async Task<JsonElement> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        using var frame = new MemoryStream();
        var buffer = new byte[8192];
        WebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(buffer, timeout.Token).ConfigureAwait(false);
            // The leave test waits for this exception to see the leader's connection closed.
            if (result.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException("the chat server closed the connection");
            frame.Write(buffer, 0, result.Count);
        } while (!result.EndOfMessage);
        using var document = JsonDocument.Parse(Encoding.UTF8.GetString(frame.ToArray()));
        // The clone outlives the document, whose pooled memory is released on return.
        return document.RootElement.Clone();
    }

    public void Dispose() => _socket.Dispose();
}
