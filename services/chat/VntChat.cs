using System.Diagnostics.CodeAnalysis;
using Pellory.Engine.Log;
using Vantor.Chat.Feature;
using Vantor.Network.Feature;

namespace Vantor.Chat;

/// <summary>
/// The chat's entry point: holds the account values a connection needs (kept in step with
/// authentication by <see cref="VntChatAuthEvent"/>), says whether chat is possible, sets the
/// profanity filter's language and creates guild chat connections. Main thread only.
/// </summary>
public static class VntChat
{
    /// <summary>The player's user identifier; 0 means none.</summary>
    public static long _uid { get; private set; }

    /// <summary>The guild chat WebSocket URL, used as given.</summary>
    public static string? _guildWebSocketUrl { get; private set; }

    /// <summary>The application identifier as decimal text.</summary>
    public static string? _appId { get; private set; }

    /// <summary>The raw JSON web token, without the "Bearer " prefix.</summary>
    public static string? _token { get; private set; }

    /// <summary>The longest message accepted for sending, in UTF-16 code units.</summary>
    public static int MessageLimitLength { get; } = 200;

    public static void SetUID(long uid) => _uid = uid;

    public static void SetToken(string? token) => _token = token;

    public static void SetAppId(string? id) => _appId = id;

    public static void SetGuildWebSocketUrl(string? url) => _guildWebSocketUrl = url;

    /// <summary>Chooses the word lists that later sends are filtered with.</summary>
    public static void SetBadWordLanguage(DeviceLanguage language) => BadWordFilter.SetSource(language);

    /// <summary>Whether every value a connection of <paramref name="channel"/> needs is held.</summary>
    public static bool IsPossibleConnectChat(EnumChannel channel)
    {
        if (string.IsNullOrEmpty(_appId) || string.IsNullOrEmpty(_token) || _uid == 0) return false;
        return channel != EnumChannel.GUILD || IsWebSocketUrl(_guildWebSocketUrl);
    }

    /// <summary>
    /// A new, unconnected connection to <paramref name="guildChannel"/> built from the values held
    /// now, or null (with an error line) when the URL, the nickname, the channel, the user or the
    /// application identifier is missing. The caller owns it and calls <see cref="IChat.Connect"/>.
    /// The channel, the application identifier and the token go into handshake headers, where a
    /// control character would be trimmed away or refuse the connect: such a value is refused here
    /// as a missing one is.
    /// </summary>
    public static IChat? CreateGuildChat(string? nickname, string? guildChannel)
    {
        // The URL came from the service's options: shown masked and cut, like every text a server sent.
        if (!IsWebSocketUrl(_guildWebSocketUrl)) return Fail("[Chat] WebSocketUrl 오류 : " + LogExcerpt.Of(_guildWebSocketUrl));
        if (string.IsNullOrEmpty(nickname)) return Fail("[Chat] nickname 오류");
        if (string.IsNullOrEmpty(guildChannel) || HasControlCharacter(guildChannel)) return Fail("[Chat] channel 오류");
        if (_uid == 0) return Fail("[Chat] uid 오류");
        if (string.IsNullOrEmpty(_appId) || HasControlCharacter(_appId)) return Fail("[Chat] app id 오류");
        if (HasControlCharacter(_token)) return Fail("[Chat] token 오류");

        BadWordFilter.CreateBadWordFilter();
        return new ChatImpl(_appId, _guildWebSocketUrl, _token, guildChannel, _uid, nickname, EnumChannel.GUILD);
    }

    private static bool HasControlCharacter(string? value) => value is not null && value.Any(char.IsControl);

    private static bool IsWebSocketUrl([NotNullWhen(true)] string? url) =>
        !string.IsNullOrEmpty(url) && url.StartsWith("ws", StringComparison.Ordinal);

    private static IChat? Fail(string line)
    {
        EngineLog.Error(line);
        return null;
    }
}
