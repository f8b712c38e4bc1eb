using System.Net.WebSockets;
using System.Text;

namespace Pellory.DevServices.Chat;

/// <summary>One accepted chat WebSocket. Sends are serialised, since a socket takes one send at a time.</summary>
internal sealed class ChatConnection(HttpContext context, WebSocket socket, string channel, long uid)
{
    private readonly SemaphoreSlim _sending = new(1, 1);

    public string Channel { get; } = channel;

    public long Uid { get; } = uid;

    public WebSocket Socket { get; } = socket;

    /// <summary>Sends one text frame; a connection that has gone away is skipped, so one dead peer cannot stop a broadcast.</summary>
    public Task SendAsync(string text) => ExclusiveAsync(() => Socket.State == WebSocketState.Open
        ? Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None)
        : Task.CompletedTask);

    /// <summary>Starts the closing handshake with <paramref name="code"/>; the receive loop ends when the peer answers.</summary>
    public Task CloseAsync(WebSocketCloseStatus code, string reason) => ExclusiveAsync(() =>
        Socket.State is WebSocketState.Open or WebSocketState.CloseReceived
            ? Socket.CloseOutputAsync(code, reason, CancellationToken.None)
            : Task.CompletedTask);

    /// <summary>Cuts the TCP connection without a close frame, as a crashed server would.</summary>
    public void Drop() => context.Abort();

    private async Task ExclusiveAsync(Func<Task> action)
    {
        await _sending.WaitAsync().ConfigureAwait(false);
        try
        {
            await action().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // The peer has gone; its receive loop ends and unregisters it.
        }
        finally
        {
            _sending.Release();
        }
    }
}
