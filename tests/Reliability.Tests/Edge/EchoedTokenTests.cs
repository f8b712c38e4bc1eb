using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>
/// Servers that repeat the configured service token as plain text, outside any "token" member, in
/// refusals of sign-in and guild requests and in a chat frame. Every line shows the mask instead; the
/// rig checks on disposal that the token is in no line of the run.
/// </summary>
public sealed class EchoedTokenTests
{
    private static readonly string Refusal = $"service token {ServiceRig.ServiceToken} refused";

    [Fact]
    public async Task ATokenEchoedAsPlainTextIsMaskedInThePostTheReceiveAndTheChatLines()
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: ["echo-1"]);
        rig.Server.Faults(Endpoint.Auth).FailNext(1, 403, Refusal);
        rig.SignIn(111, step: TimeSpan.FromSeconds(1));

        rig.Server.Faults(Endpoint.GuildList).FailNext(1, 403, $$"""{"code":9004,"message":"{{Refusal}}"}""");
        Assert.Equal(VantorGuild.EnumErrorCode.UNAUTHORIZED_GUILD_ACTION, rig.Wait(VantorGuild.GuildList(new GuildListReq(111))).Code);

        var chat = VntChat.CreateGuildChat("달빛", "echo-1")!;
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        rig.Wait(rig.Server.Chat.SendRawFrameAsync($$$"""{"action":"error","statusCode":403,"message":"{{{Refusal}}}","data":{}}""", "echo-1"));
        rig.RunUntil(() => rig.Log.Contains("OnMessageText! {\"action\":\"error\""));

        var info = rig.Log.Messages(LogLevel.Information).ToList();
        Assert.Contains(info, m => m.StartsWith("[Network] Post <color=red>failed</color>", StringComparison.Ordinal) && m.EndsWith("\nresponse : service token *** refused", StringComparison.Ordinal));
        Assert.Contains("[RECEIVE] GuildListRes : {\"code\":9004,\"message\":\"service token *** refused\"}", info);
        Assert.Contains(info, m => m.EndsWith("OnMessageText! {\"action\":\"error\",\"statusCode\":403,\"message\":\"service token *** refused\",\"data\":{}}", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains(ServiceRig.ServiceToken, StringComparison.Ordinal));
    }
}
