using Pellory.Engine.Startup;
using Vantor.Auth;

namespace Vantor.Guild;

/// <summary>Keeps <see cref="VantorGuild"/>'s push URL and authorisation header in step with authentication.</summary>
public static class VantorGuildGuildAuthEvent
{
    public const string PushUrlOption = "guild_push_url";

    /// <summary>
    /// Subscribes to the authentication events; account data already held arrives at once.
    /// Running it again does not subscribe twice.
    /// </summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void RuntimeInit()
    {
        VntAuth.OnAuth -= OnAuth;
        VntAuth.OnAuthClear -= OnAuthClear;
        VntAuth.OnAuth += OnAuth;
        VntAuth.OnAuthClear += OnAuthClear;
    }

    public static void OnAuth(AuthData auth)
    {
        VantorGuild.SetPushUrl(auth.GetSpecOptionValue(PushUrlOption));
        VantorGuild.SetJWT(auth.BearerJWT);
    }

    /// <summary>Only the push URL goes; the authorisation header stays until the next authentication replaces it.</summary>
    public static void OnAuthClear() => VantorGuild.SetPushUrl(string.Empty);
}
