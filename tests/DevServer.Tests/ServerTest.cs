using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pellory.DevServices.Tests;

/// <summary>Starts a fresh devserver on a free loopback port for each test and talks to it over raw HTTP.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    /// <summary>The bound on every wait for the server, so a broken test fails instead of hanging.</summary>
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The service token the test's server signs in with.</summary>
    protected const string ServiceToken = "svc-devserver-test";

    protected DevServer Server { get; private set; } = null!;

    protected HttpClient Http { get; } = new() { Timeout = Patience };

    /// <summary>How the test's server starts; a test class that needs more (open chat channels, small bounds) says so here.</summary>
    protected virtual DevServerOptions Options => new() { ServiceToken = ServiceToken };

    public async ValueTask InitializeAsync() => Server = await DevServer.StartAsync(Options);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>Posts <paramref name="json"/> to the absolute <paramref name="url"/>, with a bearer token when given.</summary>
    protected async Task<(int Status, string Body)> PostAsync(string url, string json, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Posts and reads the reply as JSON, failing the test when it is not.</summary>
    protected async Task<JsonElement> PostJsonAsync(string url, string json, string? token = null)
    {
        var (_, body) = await PostAsync(url, json, token);
        using var document = JsonDocument.Parse(body);
        return document.RootElement.Clone();
    }

    /// <summary>Polls a condition that the server reaches on its own threads, bounded in count and time.</summary>
    protected static async Task WaitUntilAsync(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }

    /// <summary>Signs <paramref name="uid"/> in through the authentication endpoint and gives the issued token.</summary>
    protected async Task<string> SignInAsync(long uid)
    {
        var reply = await PostJsonAsync(Server.AuthBaseUrl + "/auth", $"{{\"token\":\"{ServiceToken}\",\"extra_param\":{{\"uid\":{uid}}}}}");
        return reply.GetProperty("data").GetProperty("jwt").GetString()!;
    }
}
