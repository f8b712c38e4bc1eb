using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Auth;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>
/// Services that answer with a redirect. A redirect is followed only on the request's own host, so the
/// service token in a sign-in body and the bearer token in a guild header never reach another host,
/// and another host cannot hand out account data.
/// </summary>
public sealed class RedirectTests
{
    private const string AuthReply = """{"data":{"app_id":3,"jwt":"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjgxfQ.c2lnbmVk","spec_option":[]}}""";
    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    public enum Target { OtherHostName, OtherPort, HttpsOnOtherPort, HttpsOnItsOwnPort }

    [Theory]
    [InlineData(301, Target.OtherHostName)]
    [InlineData(302, Target.OtherHostName)]
    [InlineData(303, Target.OtherHostName)]
    [InlineData(307, Target.OtherHostName)]
    [InlineData(308, Target.OtherHostName)]
    [InlineData(307, Target.OtherPort)]
    [InlineData(308, Target.OtherPort)]
    [InlineData(301, Target.HttpsOnOtherPort)]
    [InlineData(307, Target.HttpsOnOtherPort)]
    [InlineData(308, Target.HttpsOnOtherPort)]
    [InlineData(308, Target.HttpsOnItsOwnPort)]
    public async Task ARedirectOffTheHostOrPortIsAFailedPostWithItsStatusAndTheOtherHostHearsNothing(int status, Target target)
    {
        // The other host would sign the player in, as a server taking the token over would. An upgrade
        // to https from a port other than 80 keeps the port or is not followed: another listener on the
        // host must not be handed the body and headers, even over TLS.
        await using var other = new RawHttpServer(_ => RawReply.Text(200, AuthReply));
        RawHttpServer? self = null;
        await using var redirecting = self = new RawHttpServer(r => RawReply.Text(status, "moved", "Location: " + target switch
        {
            Target.OtherHostName => other.UrlByName,
            Target.OtherPort => other.Url,
            Target.HttpsOnOtherPort => $"https://127.0.0.1:{other.Port}",
            _ => $"https://127.0.0.1:{self!.Port}",
        } + r.Path));
        await using var rig = await ServiceRig.StartAsync();
        RigAssets.PointAuthAt(rig, redirecting.Url);
        RigAssets.PointGuildAt(rig, redirecting.Url);

        rig.InFrame(() => VntAuth.SetUID(81));
        rig.RunUntil(() => FailureLines(rig, 81).Count == 2, step: OneSecond);
        var (guild, code) = rig.Wait(VantorGuild.GuildList(new GuildListReq(81)));

        Assert.Equal([$"[Auth] 인증 정보 요청 실패 UID(81) 1/10 code : {status}", $"[Auth] 인증 정보 요청 실패 UID(81) 2/10 code : {status}"], FailureLines(rig, 81));
        Assert.Empty(rig.Authentications);
        Assert.Equal((null, VantorGuild.EnumErrorCode.UNKNOWN), (guild, code));
        Assert.Contains(rig.Log.Messages(LogLevel.Information), m => m.StartsWith("[Network] Post <color=red>failed</color>\nurl : " + redirecting.Url + "/guild/guildList", StringComparison.Ordinal));
        Assert.Empty(other.Received);
        Assert.Contains(redirecting.Received, r => r.Path == "/auth" && r.Body.Contains(ServiceRig.ServiceToken, StringComparison.Ordinal));
        // Kept on its port, the upgrade is followed: the TLS hello of each post reaches the same server, which closes it.
        Assert.Equal(target == Target.HttpsOnItsOwnPort ? 3 : 0, redirecting.Received.Count(r => r == RawRequest.TlsHello));
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public async Task RedirectsOnTheSameHostAreFollowedWithTheBodyUpToTheHopLimit(int status)
    {
        // /auth sends the client down /hop/1 ... /hop/5 and then to the reply; /loop never ends.
        await using var server = new RawHttpServer(r => r.Path switch
        {
            "/auth" => RawReply.Text(status, "", "Location: /hop/1"),
            "/hop/5" => RawReply.Text(200, AuthReply),
            var hop when hop.StartsWith("/hop/", StringComparison.Ordinal) => RawReply.Text(status, "", $"Location: /hop/{int.Parse(hop[5..]) + 1}"),
            _ => RawReply.Text(status, "looping", $"Location: {r.Path}"),
        });
        await using var rig = await ServiceRig.StartAsync();
        RigAssets.PointAuthAt(rig, server.Url);

        rig.InFrame(() => VntAuth.SetUID(82));
        rig.RunUntil(() => rig.Authentications.Count == 1, step: OneSecond);

        Assert.Equal(3, rig.Authentications[0].AppId);
        Assert.Equal(["/auth", "/hop/1", "/hop/2", "/hop/3", "/hop/4", "/hop/5"], server.Received.Select(r => r.Path));
        Assert.All(server.Received, r => Assert.Equal(("POST", "{\"token\":\"" + ServiceRig.ServiceToken + "\",\"extra_param\":{\"uid\":82}}"), (r.Method, r.Body)));

        // One hop more than the limit: the sixth redirect is the post's failure, with its status and body.
        server.Received.Clear();
        RigAssets.PointGuildAt(rig, server.Url + "/loop");
        var (guild, code) = rig.Wait(VantorGuild.GuildList(new GuildListReq(82)));

        Assert.Equal((null, VantorGuild.EnumErrorCode.UNKNOWN), (guild, code));
        Assert.Equal(6, server.Received.Count);
        Assert.Contains("[RECEIVE] GuildListRes : looping", rig.Log.Messages(LogLevel.Information));
    }

    private static List<string> FailureLines(ServiceRig rig, long uid) => rig.Lines(LogLevel.Information, $"[Auth] 인증 정보 요청 실패 UID({uid}) ");
}
