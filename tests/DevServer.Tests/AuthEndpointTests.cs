/*
 * Checks the sign-in endpoint and the tokens it issues. A request carries the service token and a
 * numeric uid; the reply holds a new jwt, the app id and the addresses of this server's chat and
 * push endpoints. Issued tokens are listed in Server.Auth.Issued, and TryAuthorize later maps a
 * "Bearer" header back to its uid. Requests that cannot be read get 400 and a wrong service token
 * gets 401, and neither issues a token.
 */
using System.Text.Json;

namespace Pellory.DevServices.Tests;

public class AuthEndpointTests : ServerTest
{
    [Fact]
    public async Task SignInAnswersFreshTokenAppIdAndOptionsPointingAtThisServer()
    {
        var reply = await PostJsonAsync(Server.AuthBaseUrl + "/auth", SignInBody(7));
        // The same user signs in twice to show that each sign-in gets its own jwt and that both
        // stay on record.
        var again = await PostJsonAsync(Server.AuthBaseUrl + "/auth", SignInBody(7));

        var data = reply.GetProperty("data");
        Assert.Equal(["data"], reply.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["app_id", "jwt", "spec_option"], data.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1234, data.GetProperty("app_id").GetInt32());
        // The options come as an array of id and value pairs, not as one object keyed by id, and
        // their order is checked as well.
        var options = data.GetProperty("spec_option").EnumerateArray()
            .Select(o => (o.GetProperty("option_id").GetString(), o.GetProperty("option_value").GetString()));
        Assert.Equal([("chat_guild_wss_url", Server.ChatGuildUrl), ("guild_push_url", Server.PushBaseUrl)], options);
        Assert.StartsWith($"ws://127.0.0.1:{Server.Port}/", Server.ChatGuildUrl);

        var jwt = data.GetProperty("jwt").GetString()!;
        Assert.Equal(3, jwt.Split('.').Length);
        Assert.NotEqual(jwt, again.GetProperty("data").GetProperty("jwt").GetString());
        Assert.Equal([(jwt, 7L, ServiceToken), (again.GetProperty("data").GetProperty("jwt").GetString()!, 7L, ServiceToken)],
            Server.Auth.Issued.Select(t => (t.Jwt, t.Uid, t.ServiceToken)));
        Assert.True(Server.Auth.TryAuthorize("Bearer " + jwt, out var uid));
        Assert.Equal(7, uid);
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string. For uid 7 the tail reads
    /// "extra_param":{"uid":7}, with the uid as a JSON number, since a quoted one is refused.
    /// </summary>
    private static string SignInBody(long uid) => $"{{\"token\":\"{ServiceToken}\",\"extra_param\":{{\"uid\":{uid}}}}}";

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public async Task BaseUrlJoinedWithAuthReachesTheEndpoint(string trailing)
    {
        var (status, _) = await PostAsync(Server.AuthBaseUrl + "/auth" + trailing, SignInBody(1));

        Assert.Equal(200, status);
    }

    [Fact]
    public async Task AppIdIsASetting()
    {
        // Set while the server is already running, so the endpoint must read it for each request.
        Server.Auth.AppId = 77;

        var reply = await PostJsonAsync(Server.AuthBaseUrl + "/auth", SignInBody(1));

        Assert.Equal(77, reply.GetProperty("data").GetProperty("app_id").GetInt32());
    }

    /// <summary>
    /// Types are strict: uid "7" as text and token 5 as a number are refused just like missing
    /// fields.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"token\":\"t\"}")]
    [InlineData("{\"token\":\"t\",\"extra_param\":{}}")]
    [InlineData("{\"token\":\"t\",\"extra_param\":{\"uid\":\"7\"}}")]
    [InlineData("{\"token\":5,\"extra_param\":{\"uid\":7}}")]
    public async Task UnreadableRequestIsRefusedWith400AndIssuesNothing(string body)
    {
        var (status, reply) = await PostAsync(Server.AuthBaseUrl + "/auth", body);

        Assert.Equal(400, status);
        Assert.Equal(400, JsonDocument.Parse(reply).RootElement.GetProperty("code").GetInt32());
        Assert.Empty(Server.Auth.Issued);
        Assert.Equal(body, Assert.Single(Server.Received(Endpoint.Auth)).Body);
    }

    // Near misses of the configured "svc-devserver-test": none, empty, another case, a blank more, a prefix, a longer text.
    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("\"Svc-devserver-test\"")]
    [InlineData("\"svc-devserver-test \"")]
    [InlineData("\"svc-devserver-tes\"")]
    [InlineData("\"svc-devserver-tests\"")]
    public async Task AnotherServiceTokenIsRefusedWith401AndIssuesNothing(string token)
    {
        // The row is pasted in as raw JSON, which is why the rows carry their own quotes and can
        // also be a bare null.
        var (status, reply) = await PostAsync(Server.AuthBaseUrl + "/auth", $"{{\"token\":{token},\"extra_param\":{{\"uid\":7}}}}");

        Assert.Equal(401, status);
        var body = JsonDocument.Parse(reply).RootElement;
        Assert.Equal(401, body.GetProperty("code").GetInt32());
        Assert.Contains("service token", body.GetProperty("error").GetString());
        // The refusal may say that the service token is wrong, but must not reveal the expected
        // one.
        Assert.DoesNotContain(ServiceToken, reply);
        Assert.Empty(Server.Auth.Issued);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    public async Task TheDevelopmentDefaultTakesTheEmptyTokenOfTheShippedAsset(string token)
    {
        // A separate server with default options is needed, because the shared one is configured
        // with a service token of its own.
        await using var server = await DevServer.StartAsync();
        var body = $"{{\"token\":{token},\"extra_param\":{{\"uid\":7}}}}";

        var (status, _) = await PostAsync(server.AuthBaseUrl + "/auth", body);
        // The setting applies from the next request on: the same body gets 200 before this line
        // and 401 after it, which leaves a single issued token.
        server.Auth.ServiceToken = "configured";
        var (refused, _) = await PostAsync(server.AuthBaseUrl + "/auth", body);

        Assert.Equal((DevServerOptions.DevelopmentServiceToken, 200, 401), (new DevServerOptions().ServiceToken, status, refused));
        Assert.Single(server.Auth.Issued);
    }

    /// <summary>
    /// {0} is filled with a token that was really issued, so those rows fail for their form alone:
    /// "bearer" in lower case or no scheme at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer ")]
    [InlineData("Bearer made.up.token")]
    [InlineData("bearer {0}")]
    [InlineData("{0}")]
    public void OnlyIssuedTokensInBearerFormAuthorize(string? authorization)
    {
        var jwt = Server.Auth.IssueToken(5);

        Assert.False(Server.Auth.TryAuthorize(authorization is null ? null : string.Format(authorization, jwt), out _));
        // Proves that the token itself is good, so the refusal above came from the header's form.
        Assert.True(Server.Auth.TryAuthorize("Bearer " + jwt, out _));
    }
}
