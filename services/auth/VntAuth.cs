using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Startup;
using Vantor.Auth.Feature;
using Vantor.Log;
using Vantor.Network;
using Vantor.Network.Feature;

namespace Vantor.Auth;

/// <summary>
/// The process-wide account state: the selected server, the signed-in user's identifier and the
/// account data that authentication returns. Other components follow it through its three events;
/// the account data itself is handed out only through <see cref="OnAuth"/>. Main thread only.
/// </summary>
public static class VntAuth
{
    public const int MaxTries = 10;
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private static string? _token;
    private static AuthData? _authData;
    private static AuthEventHandler? _onAuth;
    private static AuthClearEventHandler? _onAuthClear;
    private static UserIdEventHandler? _onUID;
    private static long _lastRequestAuthUID;

    public static EnumServer Server { get; private set; } = EnumServer.PRODUCTION;

    /// <summary>The current user identifier; 0 when signed out.</summary>
    public static long UID { get; private set; }

    /// <summary>The service token, read once from the configuration and then kept for the run.</summary>
    public static string? Token => _token ??= AuthAsset.GetAsset()?.Token;

    public static string? _URL => AuthAsset.GetAsset()?.GetUrl(Server);

    public static bool _EnableServerAuth => AuthAsset.GetAsset()?.EnableServerAuth ?? false;

    /// <summary>Raised on every successful authentication. A handler added while account data is held is called with it at once.</summary>
    public static event AuthEventHandler OnAuth
    {
        add
        {
            _onAuth += value;
            if (_authData is not null) value?.Invoke(_authData);
        }
        remove => _onAuth -= value;
    }

    public static event AuthClearEventHandler OnAuthClear
    {
        add => _onAuthClear += value;
        remove => _onAuthClear -= value;
    }

    public static event UserIdEventHandler OnUID
    {
        add => _onUID += value;
        remove => _onUID -= value;
    }

    /// <summary>Selects the server for the next attempt; a running attempt keeps the URL it built.</summary>
    public static void SetServer(EnumServer server) => Server = server;

    /// <summary>
    /// Sets the signed-in user. A new non-zero identifier starts authentication when the
    /// configuration enables it; 0 signs out, drops the account data and cancels running attempts.
    /// </summary>
    public static void SetUID(long uid)
    {
        if (uid == UID) return;
        UID = uid;
        _onUID?.Invoke(uid);

        if (uid == 0)
        {
            // A running attempt would otherwise sign a player who has left back in when its reply arrives.
            _lastRequestAuthUID = 0;
            ClearAuth();
            return;
        }

        if (_EnableServerAuth) Auth(uid);
    }

    /// <summary>Reads a reply of the authentication service and, when it holds account data, raises <see cref="OnAuth"/>.</summary>
    public static bool SetAuthJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        _authData = AuthConvert.CreateAuthData(json);
        if (_authData is null) return false;
        _onAuth?.Invoke(_authData);
        return true;
    }

    public static void ClearAuth()
    {
        if (_authData is null) return;
        _authData = null;
        _onAuthClear?.Invoke();
    }

    /// <summary>Starts one authentication attempt for <paramref name="uid"/> without waiting for it.</summary>
    public static void Auth(long uid) => _ = RunAttempt(uid);

    /// <summary>Back to signed out on the production server; subscribers stay.</summary>
    [StartupHook(StartupStage.Earliest)]
    public static void ReloadDomain()
    {
        _authData = null;
        _token = null;
        UID = 0;
        Server = EnumServer.PRODUCTION;
    }

    private static async Task RunAttempt(long uid)
    {
        TechDebug.Log($"[Auth] 인증 요청 Server : {Server}, UID : {uid}");
        _lastRequestAuthUID = uid;
        var url = AuthConvert.CombineUri(_URL, "auth");
        var body = AuthConvert.CreateAuthParamJson(Token, uid);

        try
        {
            for (var attempt = 1; attempt <= MaxTries; attempt++)
            {
                var response = await WebRequest.Post(url, body, null);

                if (_lastRequestAuthUID != uid)
                {
                    TechDebug.Log($"[Auth] 인증 취소 UID : {uid}");
                    return;
                }

                if (!response.Success)
                {
                    TechDebug.Log($"[Auth] 인증 정보 요청 실패 UID({uid}) {attempt}/{MaxTries} code : {response.ResponseCode}");
                    await Task.Delay(RetryDelay, GameEngine.Current.Time);
                    continue;
                }

                if (SetAuthJson(response.Text))
                    TechDebug.Log($"[Auth] 인증 성공 UID : {uid}");
                else
                    TechDebug.LogError($"[Auth] 인증 정보 파싱 오류 UID({uid}) : {LogExcerpt.Of(response.Text)}");
                return;
            }
        }
        catch (Exception e)
        {
            // Nobody awaits an attempt, so a fault of the posting layer ends it here, in the log.
            EngineLog.Exception(e, $"[Auth] UID({uid}) : {LogExcerpt.Of(e.Message)}");
        }
    }
}
