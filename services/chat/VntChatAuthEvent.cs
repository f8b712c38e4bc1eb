using System.Globalization;
using Pellory.Engine.Startup;
using Vantor.Auth;

namespace Vantor.Chat;

/// <summary>Keeps <see cref="VntChat"/>'s account values in step with authentication.</summary>
public static class VntChatAuthEvent
{
    public const string GuildWebSocketUrlOption = "chat_guild_wss_url";

    /// <summary>
    /// Subscribes to the authentication events; account data already held arrives at once.
    /// Running it again does not subscribe twice.
    /// </summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void RuntimeInit()
    {
        VntAuth.OnAuth -= OnAuth;
        VntAuth.OnAuthClear -= OnAuthClear;
        VntAuth.OnUID -= OnUID;
        VntAuth.OnAuth += OnAuth;
        VntAuth.OnAuthClear += OnAuthClear;
        VntAuth.OnUID += OnUID;
    }

    public static void OnAuth(AuthData auth)
    {
        VntChat.SetToken(auth.JWT);
        VntChat.SetGuildWebSocketUrl(auth.GetSpecOptionValue(GuildWebSocketUrlOption));
        VntChat.SetAppId(auth.AppId.ToString(CultureInfo.InvariantCulture));
    }

    public static void OnAuthClear()
    {
        VntChat.SetAppId("");
        VntChat.SetToken("");
        VntChat.SetGuildWebSocketUrl("");
    }

    public static void OnUID(long uid) => VntChat.SetUID(uid);
}
