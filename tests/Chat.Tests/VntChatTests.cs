/*
 * Checks the static VntChat facade: the values it holds, the checks made before a guild chat is
 * created, and how VntAuth keeps those values current. The url, uid, app id and token are
 * process-wide, so each test opens a ChatHost first, which resets them before and after.
 * CreateGuildChat copies the values into a ChatImpl, or logs one error and returns null.
 * IsPossibleConnectChat answers from the same values without creating anything.
 */
using Pellory.Engine.Log;
using Pellory.Engine.Startup;
using Vantor.Auth;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>
/// Shares a collection with HeadlessHostTests, and xUnit doesn't run classes of one collection in
/// parallel. Both change the same static state.
/// </summary>
[Collection(BadWordFilterCollection.Name)]
public sealed class VntChatTests
{
    private const string Url = "ws://127.0.0.1:1/chat/guild";

    /// <summary>
    /// Must run after the ChatHost is made, since its constructor clears these values.
    /// </summary>
    private static void SetAll(string? url, long uid, string? appId, string? token = "jwt")
    {
        VntChat.SetGuildWebSocketUrl(url);
        VntChat.SetUID(uid);
        VntChat.SetAppId(appId);
        VntChat.SetToken(token);
    }

    /// <summary>
    /// The order is url, nickname, channel, uid, app id, token. Rows with several bad values prove
    /// it: a null nickname with an empty channel, uid 0 and an empty app id logs the nickname line
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(null, "달빛", "guild-7", 1123L, "1234", "[Chat] WebSocketUrl 오류 : ")]
    [InlineData("", "달빛", "guild-7", 1123L, "1234", "[Chat] WebSocketUrl 오류 : ")]
    [InlineData("https://chat.example/guild", "달빛", "guild-7", 1123L, "1234", "[Chat] WebSocketUrl 오류 : https://chat.example/guild")]
    [InlineData(Url, "", "guild-7", 1123L, "1234", "[Chat] nickname 오류")]
    [InlineData(Url, null, "", 0L, "", "[Chat] nickname 오류")]
    [InlineData(Url, "달빛", "", 0L, "1234", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", null, 1123L, "1234", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", "guild-7", 0L, "1234", "[Chat] uid 오류")]
    [InlineData(Url, "달빛", "guild-7", 1123L, "", "[Chat] app id 오류")]
    [InlineData(Url, "달빛", "guild-7", 1123L, null, "[Chat] app id 오류")]
    // What goes into a handshake header holds no control character: the client would trim one away
    // and join another channel, or refuse the connect only once it starts.
    [InlineData(Url, "달빛", "1\n", 1123L, "1234", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", "1\r\nX", 1123L, "1234", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", "chan\0nel", 1123L, "1234", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", "\u0085guild", 0L, "", "[Chat] channel 오류")]
    [InlineData(Url, "달빛", "guild-7", 1123L, "12\t34", "[Chat] app id 오류")]
    [InlineData(Url, "달빛", "guild-7", 1123L, "1234", "[Chat] token 오류", "jwt\r\nX-Injected: 1")]
    public void CreateGuildChatStopsAtTheFirstFailedCheckWithItsLine(string? url, string? nickname, string? channel, long uid, string? appId, string line, string? token = "jwt")
    {
        using var host = new ChatHost();
        SetAll(url, uid, appId, token);

        Assert.Null(VntChat.CreateGuildChat(nickname, channel));
        Assert.Equal([line], host.Log.Messages(LogLevel.Error));
        // A refused call must not leave the word filter's manager behind, so the checks come
        // before it is created.
        Assert.Null(Pellory.Engine.Profanity.ProfanityManager.Instance);
    }

    [Theory]
    [InlineData("wss://chat.example/guild")]
    [InlineData(Url)]
    public void CreateGuildChatMakesAnUnconnectedConnectionFromTheValuesHeldNow(string url)
    {
        using var host = new ChatHost();
        // An empty token is accepted here, although IsPossibleConnectChat refuses it, and it gives
        // a header with nothing after "Bearer ".
        SetAll(url, 1123, "1234", token: "");

        var chat = Assert.IsType<ChatImpl>(VntChat.CreateGuildChat("달빛", "guild-7"));
        // Changing the facade afterwards must not reach the chat already made: its channel and
        // headers below still have the earlier values.
        SetAll("ws://elsewhere", 9, "9", token: "other");

        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
        Assert.Equal(("guild-7", EnumChannel.GUILD), (chat.Channel, chat.ChannelType));
        Assert.Equal([new("Authorization", "Bearer "), new("channel", "guild-7"), new("app_id", "1234")], chat.Headers);
        Assert.NotNull(Pellory.Engine.Profanity.ProfanityManager.Instance);
        Assert.Empty(host.Log.Messages(LogLevel.Error));
        // Closing a chat that was never connected doesn't throw and leaves it CLOSED.
        chat.Close();
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
    }

    /// <summary>
    /// The constructor accepts an undefined channel kind, and the failure comes from Connect. It is
    /// thrown straight to the caller, before the state leaves CLOSED.
    /// </summary>
    [Fact]
    public void ConnectingAChannelKindWithoutADayFirstHeaderIsAnError()
    {
        using var host = new ChatHost();
        var chat = new ChatImpl("1234", Url, "jwt", "guild-7", 1123, "달빛", (EnumChannel)5);

        Assert.Throws<ArgumentOutOfRangeException>(chat.Connect);
        Assert.Equal(EnumChatSocketState.CLOSED, chat.SocketState);
    }

    [Theory]
    [InlineData(Url, 1123L, "1234", "jwt", true)]
    [InlineData("wss://chat.example", 1123L, "1234", "jwt", true)]
    [InlineData(null, 1123L, "1234", "jwt", false)]
    [InlineData("http://chat.example", 1123L, "1234", "jwt", false)]
    [InlineData("Ws://chat.example", 1123L, "1234", "jwt", false)]
    [InlineData(Url, 0L, "1234", "jwt", false)]
    [InlineData(Url, 1123L, "", "jwt", false)]
    [InlineData(Url, 1123L, null, "jwt", false)]
    [InlineData(Url, 1123L, "1234", "", false)]
    [InlineData(Url, 1123L, "1234", null, false)]
    public void IsPossibleConnectChatNeedsEveryValue(string? url, long uid, string? appId, string? token, bool expected)
    {
        using var host = new ChatHost();
        SetAll(url, uid, appId, token);

        Assert.Equal(expected, VntChat.IsPossibleConnectChat(EnumChannel.GUILD));
    }

    [Fact]
    public void TheAuthHookKeepsTheValuesInStepWithAuthentication()
    {
        using var host = new ChatHost();
        // The hook isn't subscribed yet, so the account data is accepted by VntAuth but doesn't
        // reach the chat.
        Assert.True(VntAuth.SetAuthJson(AuthReply(1234, "jwt-1", Url)));
        Assert.False(VntChat.IsPossibleConnectChat(EnumChannel.GUILD));

        // The hook runs after the first scene; account data already held reaches it at once.
        host.Engine.RunStartupStage(StartupStage.AfterFirstScene, [typeof(VntChatAuthEvent).Assembly]);
        Assert.Equal(("1234", "jwt-1", Url), (VntChat._appId, VntChat._token, VntChat._guildWebSocketUrl));

        VntAuth.SetUID(1123);
        Assert.Equal(1123, VntChat._uid);
        Assert.True(VntChat.IsPossibleConnectChat(EnumChannel.GUILD));

        // Runs the hook's setup a second time before the clear, so the steps below also have to
        // hold after a repeated call.
        VntChatAuthEvent.RuntimeInit();
        VntAuth.ClearAuth();
        // Clearing empties the three values that came with the reply but keeps the uid, which is
        // set separately through SetUID.
        Assert.Equal(("", "", ""), (VntChat._appId, VntChat._token, VntChat._guildWebSocketUrl));
        Assert.Equal(1123, VntChat._uid);
        Assert.False(VntChat.IsPossibleConnectChat(EnumChannel.GUILD));

        Assert.True(VntAuth.SetAuthJson(AuthReply(77, "jwt-2", chatUrl: null)));
        // A reply without the chat option sets the url to null instead of leaving the previous one
        // in place. The numeric app_id arrives as text.
        Assert.Equal(("77", "jwt-2", (string?)null), (VntChat._appId, VntChat._token, VntChat._guildWebSocketUrl));
        Assert.False(VntChat.IsPossibleConnectChat(EnumChannel.GUILD));

        VntAuth.SetUID(0);
        Assert.Equal(0, VntChat._uid);
    }

    [Fact]
    public void SetBadWordLanguageChoosesTheFiltersSources()
    {
        using var host = new ChatHost();
        VntChat.SetBadWordLanguage(DeviceLanguage.Korean);

        // The order is part of the check. The English, global and emoji sources are there beside
        // the chosen language.
        Assert.Equal(["english", "_global", "_emoji", "korean"], BadWordFilter.SourceNames);
    }

    private static string AuthReply(int appId, string jwt, string? chatUrl)
    {
        // Without a url the option list is empty, which stands for an account that has no chat
        // address.
        var option = chatUrl is null ? "" : $$"""{"option_id":"chat_guild_wss_url","option_value":"{{chatUrl}}"}""";
        // Three dollar signs make {{{ }}} the interpolation marks, so the JSON's own closing }}
        // can be written as it is.
        return $$$"""{"data":{"app_id":{{{appId}}},"jwt":"{{{jwt}}}","spec_option":[{{{option}}}]}}""";
    }
}
