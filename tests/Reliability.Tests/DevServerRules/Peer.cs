using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Pellory.DevServices;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>
/// A player who speaks the wire formats by hand, as a hostile one would: signs in, posts any record with its own
/// bearer token and opens chat sockets. Every wait is bounded.
/// </summary>
internal sealed class Peer(DevServer server, long uid, string jwt) : IDisposable
{
    public const string ServiceToken = "svc-rules-Hq27";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly HttpClient _http = new() { Timeout = Patience };

    public long Uid { get; } = uid;

    public string Jwt { get; } = jwt;

    public static Task<DevServer> StartServerAsync(DevServerOptions? options = null) =>
        DevServer.StartAsync((options ?? new DevServerOptions()) with { ServiceToken = ServiceToken });

    public static async Task<Peer> SignInAsync(DevServer server, long uid)
    {
        using var http = new HttpClient { Timeout = Patience };
        var (status, body) = await PostAsync(http, server.AuthBaseUrl + "/auth", $$$"""{"token":"{{{ServiceToken}}}","extra_param":{"uid":{{{uid}}}}}""", null);
        Assert.Equal(200, status);
        return new Peer(server, uid, body.GetProperty("data").GetProperty("jwt").GetString()!);
    }

    /// <summary>Posts to "/guild/" + <paramref name="operation"/> and gives the reply's "code".</summary>
    public async Task<int> GuildAsync(string operation, string record)
    {
        var (status, body) = await PostGuildAsync(operation, record);
        Assert.Equal(200, status);
        return body.GetProperty("code").GetInt32();
    }

    /// <summary>Posts to "/guild/" + <paramref name="operation"/> and gives the status and the reply, whatever they are.</summary>
    public Task<(int Status, JsonElement Body)> PostGuildAsync(string operation, string record) =>
        PostAsync(_http, server.GuildBaseUrl + "/guild/" + operation, record, Jwt);

    /// <summary>Posts to "/guild/" + <paramref name="operation"/> and gives the notice the reply hands over for the push.</summary>
    public async Task<string> GuildNoticeAsync(string operation, string record)
    {
        var (_, body) = await PostAsync(_http, server.GuildBaseUrl + "/guild/" + operation, record, Jwt);
        Assert.Equal(200, body.GetProperty("code").GetInt32());
        return body.GetProperty("data").GetProperty("chat_data").GetRawText();
    }

    public Task<(int Status, JsonElement Body)> PushAsync(string notice) =>
        PostAsync(_http, server.PushBaseUrl + "/push/guildNotice", notice, Jwt);

    /// <summary>Opens the guild chat of <paramref name="channel"/>; a refused handshake throws a <see cref="WebSocketException"/> naming the status.</summary>
    public async Task<ChatSocket> OpenChatAsync(string channel)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + Jwt);
        socket.Options.SetRequestHeader("channel", channel);
        socket.Options.SetRequestHeader("app_id", "1234");
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            await socket.ConnectAsync(new Uri(server.ChatGuildUrl), timeout.Token);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new ChatSocket(socket);
    }

    public void Dispose() => _http.Dispose();

    private static async Task<(int Status, JsonElement Body)> PostAsync(HttpClient http, string url, string json, string? jwt)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (jwt is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", jwt);
        using var response = await http.SendAsync(request);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return ((int)response.StatusCode, document.RootElement.Clone());
    }
}
