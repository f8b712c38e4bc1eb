/*
 * Checks both sides of a sign-in made with the wrong service token. The first test posts
 * hand-written JSON straight to the devserver's auth endpoint and reads the raw reply; the second
 * drives the game client through a rig whose server has been switched to a different token. Both
 * end by asserting that the server's issued list is empty.
 */
using Pellory.DevServices;
using Pellory.Reliability.Tests.Support;
using Vantor.Auth;

namespace Pellory.Reliability.Tests.DevServerRules;

/// <summary>Sign-in issues a token only for the service token the devserver was started with.</summary>
public sealed class ServiceTokenTests
{
    /// <summary>
    /// Each value is raw JSON pasted in unquoted, so null arrives as a JSON null. The last three
    /// differ from the real token by one letter's case, a trailing space and a missing last
    /// character, so a trimmed, case-blind or prefix comparison would fail here.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("\"svc-rules-hq27\"")]
    [InlineData("\"svc-rules-Hq27 \"")]
    [InlineData("\"svc-rules-Hq2\"")]
    public async Task AnotherServiceTokenGetsA401ThatDoesNotEchoTheRightOne(string token)
    {
        await using var server = await Peer.StartServerAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

        using var reply = await http.PostAsync(server.AuthBaseUrl + "/auth",
            new StringContent($$$"""{"token":{{{token}}},"extra_param":{"uid":7}}""", System.Text.Encoding.UTF8, "application/json"));
        var body = await reply.Content.ReadAsStringAsync();

        Assert.Equal(401, (int)reply.StatusCode);
        Assert.Contains("\"code\":401", body);
        Assert.DoesNotContain(Peer.ServiceToken, body);
        Assert.Empty(server.Auth.Issued);
    }

    [Fact]
    public async Task AClientWithAnotherServiceTokenIsRefusedOnEveryTryAndHoldsNoAccount()
    {
        await using var rig = await ServiceRig.StartAsync();
        // Changed only after the start, so the client keeps sending the token the rig was set up
        // with.
        rig.Server.Auth.ServiceToken = "the-deployment's-own";

        rig.InFrame(() => VntAuth.SetUID(5));
        rig.RunUntil(() => rig.Server.Received(Endpoint.Auth).Count == 3, step: VntAuth.RetryDelay);

        Assert.True(rig.Log.Contains("[Auth] 인증 정보 요청 실패 UID(5) 1/10 code : 401"));
        Assert.Empty(rig.Server.Auth.Issued);
        Assert.Empty(rig.Authentications);
    }
}
