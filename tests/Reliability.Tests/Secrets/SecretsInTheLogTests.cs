using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Analytics;
using Vantor.Analytics.Feature;
using Vantor.Auth;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.Secrets;

/// <summary>
/// Every road that logs an exchange, taken with the tokens on it, also where the server echoes them in
/// its error bodies. The rig checks on disposal that none of its tokens appears in clear in any line.
/// </summary>
public sealed class SecretsInTheLogTests
{
    [Fact]
    public async Task SignInGuildChatAndAnalyticsLogTheirExchangesWithTheTokensMasked()
    {
        await using var rig = await ServiceRig.StartAsync(analytics: true, openChannels: ["secret-1"]);
        var stale = rig.Server.Auth.IssueToken(1);
        // The first try is refused with a body that echoes both tokens, as JSON and as bare text.
        rig.Server.Faults(Endpoint.Auth).FailNext(1, 401,
            $$"""{"error":"token refused","request":{"token":"{{ServiceRig.ServiceToken}}"},"jwt":"{{stale}}","detail":"expired {{stale}}"}""");
        var auth = rig.SignIn(77, step: TimeSpan.FromSeconds(1));

        rig.Server.Faults(Endpoint.GuildList).FailNext(1, 403, $$"""{"code":401,"jwt":"{{auth.JWT}}"}""");
        Assert.Equal((VantorGuild.EnumErrorCode)401, rig.Wait(VantorGuild.GuildList(new GuildListReq(77))).Code);
        Assert.Equal(VantorGuild.EnumErrorCode.SUCCESS, rig.Wait(VantorGuild.GuildList(new GuildListReq(77))).Code);

        var chat = VntChat.CreateGuildChat("달빛", "secret-1")!;
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        rig.Wait(rig.Server.Chat.SendRawFrameAsync($$$"""{"action":"error","statusCode":401,"message":"bad {{{auth.JWT}}}","data":{"jwt":"{{{auth.JWT}}}"}}""", "secret-1"));
        rig.RunUntil(() => rig.Log.Contains("OnMessageText! {\"action\":\"error\""));

        rig.Server.Faults(Endpoint.AnalyticsEvents).FailNext(1);
        for (var i = 0; i < 10; i++) VntEvent.ReportCustom("merge", new Dictionary<string, object> { ["n"] = i });
        rig.RunUntil(() => rig.Server.Analytics.Posts.Any(p => p.StartsWith('[')), step: TimeSpan.FromSeconds(1));

        // The roads were taken: the refused sign-in, the guild refusal, the chat error and the failed analytics post are all in the log.
        Assert.True(rig.Log.Contains("[Auth] 인증 정보 요청 실패 UID(77) 1/10 code : 401"));
        Assert.True(rig.Log.Contains("[RECEIVE] GuildListRes : {\"code\":401,\"jwt\":\"***\"}"));
        Assert.True(rig.Log.Contains("[Analytics] Recv Error : 500", LogLevel.Error));
        Assert.True(rig.Log.Contains("\"token\":\"***\""));
        Assert.Contains(rig.Server.Received(Endpoint.AnalyticsEvents), r => r.Body.Contains(ServiceRig.ServiceToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnAnalyticsSettingThatIsNoNumberIsNamedMaskedAndCutInTheErrorOfItsRoutine()
    {
        const string WebToken = "eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOjk3fQ.c2lnbmVk";
        var setting = WebToken + " " + new string('x', 20_000);
        await using var server = new RawHttpServer(_ => RawReply.Text(200, $$"""{"enabled":"{{setting}}"}"""));
        await using var rig = await ServiceRig.StartAsync();
        AnalyticsService.Host = server.Url;

        rig.InFrame(SpecDispatcher.Initialize);
        rig.RunUntil(() => rig.Log.Messages(LogLevel.Exception).Any());

        var failure = Assert.Single(rig.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.StartsWith("Routine failed: The setting \"*** xxxx", failure.Message);
        Assert.EndsWith($"... ({setting.Length + 2} characters in all) is not a number.", failure.Message);
        Assert.DoesNotContain(WebToken, failure.Message + failure.Exception, StringComparison.Ordinal);
    }
}
