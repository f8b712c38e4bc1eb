using Pellory.DevServices;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Guild;
using Vantor.Guild.Net;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>
/// Servers that repeat the configured service token outside any "token" member, as plain text,
/// JSON-escaped or URL-encoded, in refusals of sign-in and guild requests and in a chat frame. Every
/// line shows the mask instead; the rig checks on disposal that the token is in no line of the run.
/// </summary>
public sealed class EchoedTokenTests
{
    public enum Form { AsItIs, JsonEveryCharacter, JsonDashes, UrlDashes, UrlEveryCharacterLowerCase, JsonThenUrl }

    [Theory]
    [InlineData(Form.AsItIs)]
    [InlineData(Form.JsonEveryCharacter)]
    [InlineData(Form.JsonDashes)]
    [InlineData(Form.UrlDashes)]
    [InlineData(Form.UrlEveryCharacterLowerCase)]
    [InlineData(Form.JsonThenUrl)]
    public async Task ATokenEchoedAsItIsOrEscapedIsMaskedInThePostTheReceiveAndTheChatLines(Form form)
    {
        var echo = Escaped(ServiceRig.ServiceToken, form);
        var refusal = $"service token {echo} refused";
        await using var rig = await ServiceRig.StartAsync(openChannels: ["echo-1"]);
        rig.Server.Faults(Endpoint.Auth).FailNext(1, 403, refusal);
        rig.SignIn(111, step: TimeSpan.FromSeconds(1));

        rig.Server.Faults(Endpoint.GuildList).FailNext(1, 403, $$"""{"code":9004,"message":"{{refusal}}"}""");
        Assert.Equal(VantorGuild.EnumErrorCode.UNAUTHORIZED_GUILD_ACTION, rig.Wait(VantorGuild.GuildList(new GuildListReq(111))).Code);

        var chat = VntChat.CreateGuildChat("달빛", "echo-1")!;
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN);
        rig.Wait(rig.Server.Chat.SendRawFrameAsync($$$"""{"action":"error","statusCode":403,"message":"{{{refusal}}}","data":{}}""", "echo-1"));
        rig.RunUntil(() => rig.Log.Contains("OnMessageText! {\"action\":\"error\""));

        var info = rig.Log.Messages(LogLevel.Information).ToList();
        Assert.Contains(info, m => m.StartsWith("[Network] Post <color=red>failed</color>", StringComparison.Ordinal) && m.EndsWith("\nresponse : service token *** refused", StringComparison.Ordinal));
        Assert.Contains("[RECEIVE] GuildListRes : {\"code\":9004,\"message\":\"service token *** refused\"}", info);
        Assert.Contains(info, m => m.EndsWith("OnMessageText! {\"action\":\"error\",\"statusCode\":403,\"message\":\"service token *** refused\",\"data\":{}}", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains(ServiceRig.ServiceToken, StringComparison.Ordinal) || e.Message.Contains(echo, StringComparison.Ordinal));
    }

    /// <summary>The token as a server may echo it: each form decodes straight back to it.</summary>
    private static string Escaped(string token, Form form)
    {
        static string Json(IEnumerable<char> text) => string.Concat(text.Select(c => $"\\u{(int)c:X4}"));
        static string Url(IEnumerable<char> text) => string.Concat(text.Select(c => $"%{(int)c:x2}"));
        return form switch
        {
            Form.AsItIs => token,
            Form.JsonEveryCharacter => Json(token),
            Form.JsonDashes => token.Replace("-", "\\u002D", StringComparison.Ordinal),
            Form.UrlDashes => token.Replace("-", "%2D", StringComparison.Ordinal),
            Form.UrlEveryCharacterLowerCase => Url(token),
            _ => Json(token[..(token.Length / 2)]) + Url(token[(token.Length / 2)..]),
        };
    }
}
