using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>One raw chat socket with bounded sends and receives.</summary>
internal sealed class ChatSocket(ClientWebSocket socket) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly byte[] _buffer = new byte[64 * 1024];

    public ClientWebSocket Socket { get; } = socket;

    public async Task SendAsync(string text)
    {
        using var timeout = new CancellationTokenSource(Patience);
        await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, timeout.Token);
    }

    /// <summary>The next text frame; none when the server closed the socket.</summary>
    public async Task<string?> ReceiveTextAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        using var message = new MemoryStream();
        while (true)
        {
            var result = await Socket.ReceiveAsync(_buffer, timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            message.Write(_buffer, 0, result.Count);
            if (result.EndOfMessage) return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
    }

    /// <summary>Sends a broadcast frame naming uid 1, with the texts written as JSON strings and the extra object as given.</summary>
    public Task BroadcastAsync(string message, string name = "n", string extraParam = "{}") =>
        SendAsync($$"""{"action":"broadcast","message_type":1,"app_id":"1234","uid":1,"name":{{JsonSerializer.Serialize(name)}},"message":{{JsonSerializer.Serialize(message)}},"extra_param":{{extraParam}}}""");

    /// <summary>Reads frames until the server closes the socket; gives the texts that came before the close, at most 100.</summary>
    public async Task<List<string>> ReadToCloseAsync()
    {
        List<string> texts = [];
        for (var i = 0; i <= 100; i++)
        {
            if (await ReceiveTextAsync() is not { } text) return texts;
            texts.Add(text);
        }
        throw new InvalidOperationException("no close among 100 frames");
    }

    /// <summary>The next frame whose "action" is "received", skipping the enter reply and the like.</summary>
    public async Task<JsonElement> ReceiveMessageAsync()
    {
        for (var i = 0; i < 100; i++)
        {
            var text = await ReceiveTextAsync() ?? throw new InvalidOperationException("the server closed the socket");
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.GetProperty("action").GetString() == "received") return document.RootElement.Clone();
        }
        throw new InvalidOperationException("no message among 100 frames");
    }

    public void Dispose()
    {
        Socket.Abort();
        Socket.Dispose();
    }
}
