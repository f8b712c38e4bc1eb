using System.Text.Json;
using Pellory.Engine.Startup;
using Vantor.Guild.Net;
using Vantor.Log;
using Vantor.Network;
using Vantor.Network.Feature;

namespace Vantor.Guild;

/// <summary>
/// The guild service client. Each operation posts its request record, logs the exchange and gives the
/// reply's record with its result code; failures are codes, never exceptions. The five membership
/// operations also forward the guild notice of a successful reply to the chat server's push service.
/// Main thread only.
/// </summary>
public static partial class VantorGuild
{
    public const string NOT_EXIST = "설정파일이 없습니다. 메뉴 Vantor/Guild/Setting 에서 설정파일을 생성해주세요";
    public const string INVALID_URL = "설정파일에 url을 설정해주세요";
    public const string AuthorizationHeader = "Authorization";
    public const string PushPath = "/push/guildNotice";

    private static readonly Dictionary<string, string> _dicHeader = new(StringComparer.Ordinal);
    private static GuildAsset? _asset;
    private static string? _pushUrl;

    /// <summary>Switches later requests between the development and the production URL.</summary>
    public static bool IsDev
    {
        set
        {
            if (_asset is not null) _asset.IsDev = value;
        }
    }

    public static Task<(GuildListRes? Response, EnumErrorCode Code)> GuildList(GuildListReq request) =>
        Send<GuildListReq, GuildListRes>(nameof(GuildList), "guild/guildList", request);

    public static Task<(GuildInfoRes? Response, EnumErrorCode Code)> GuildInfo(GuildInfoReq request) =>
        Send<GuildInfoReq, GuildInfoRes>(nameof(GuildInfo), "guild/guildInfo", request);

    public static Task<(CreateGuildRes? Response, EnumErrorCode Code)> CreateGuild(CreateGuildReq request) =>
        Send<CreateGuildReq, CreateGuildRes>(nameof(CreateGuild), "guild/createGuild", request);

    public static Task<(ModifyGuildRes? Response, EnumErrorCode Code)> ModifyGuild(ModifyGuildReq request) =>
        Send<ModifyGuildReq, ModifyGuildRes>(nameof(ModifyGuild), "guild/modifyGuild", request);

    public static Task<(SearchGuildRes? Response, EnumErrorCode Code)> SearchGuild(SearchGuildReq request) =>
        Send<SearchGuildReq, SearchGuildRes>(nameof(SearchGuild), "guild/searchGuild", request);

    public static Task<(JoinGuildRes? Response, EnumErrorCode Code)> JoinGuild(JoinGuildReq request) =>
        SendAndNotify<JoinGuildReq, JoinGuildRes>(nameof(JoinGuild), "guild/joinGuild", request);

    public static Task<(LeaveGuildRes? Response, EnumErrorCode Code)> LeaveGuild(LeaveGuildReq request) =>
        SendAndNotify<LeaveGuildReq, LeaveGuildRes>(nameof(LeaveGuild), "guild/leaveGuild", request);

    public static Task<(BanGuildUserRes? Response, EnumErrorCode Code)> BanGuildUser(BanGuildUserReq request) =>
        SendAndNotify<BanGuildUserReq, BanGuildUserRes>(nameof(BanGuildUser), "guild/banGuildUser", request);

    public static Task<(AcceptJoinUserRes? Response, EnumErrorCode Code)> AcceptJoinUser(AcceptJoinUserReq request) =>
        SendAndNotify<AcceptJoinUserReq, AcceptJoinUserRes>(nameof(AcceptJoinUser), "guild/acceptJoinUser", request);

    public static Task<(RejectJoinUserRes? Response, EnumErrorCode Code)> RejectJoinUser(RejectJoinUserReq request) =>
        SendAndNotify<RejectJoinUserReq, RejectJoinUserRes>(nameof(RejectJoinUser), "guild/rejectJoinUser", request);

    public static Task<(SetUserCoLeaderRes? Response, EnumErrorCode Code)> SetUserCoLeader(SetUserCoLeaderReq request) =>
        Send<SetUserCoLeaderReq, SetUserCoLeaderRes>(nameof(SetUserCoLeader), "guild/setUserCoLeader", request);

    public static Task<(SetUserNormalRes? Response, EnumErrorCode Code)> SetUserNormal(SetUserNormalReq request) =>
        Send<SetUserNormalReq, SetUserNormalRes>(nameof(SetUserNormal), "guild/setUserNormal", request);

    /// <summary>Loads the configuration asset and logs what is wrong with it; nothing is switched off.</summary>
    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void RuntimeInit()
    {
        _asset = GuildAsset.Load();
        if (_asset is null) TechDebug.LogError(NOT_EXIST);
        else if (_asset.UrlDev.Length == 0 || _asset.UrlProduction.Length == 0) TechDebug.LogError(INVALID_URL);
    }

    /// <summary>
    /// Forgets the configuration, the push URL and the authorisation header, so that a restart without
    /// a fresh process does not send the previous session's token before the next authentication.
    /// </summary>
    [StartupHook(StartupStage.Earliest)]
    public static void ReloadDomain()
    {
        _asset = null;
        _pushUrl = string.Empty;
        _dicHeader.Clear();
    }

    /// <summary>The base URL of the chat server's push service; none leaves notices unsent.</summary>
    public static void SetPushUrl(string? url) => _pushUrl = url;

    /// <summary>Sends <paramref name="jwt"/> (the token in its bearer form) as the "Authorization" header of every request.</summary>
    public static void SetJWT(string? jwt)
    {
        _dicHeader.Clear();
        _dicHeader.Add(AuthorizationHeader, jwt ?? string.Empty);
    }

    /// <summary><paramref name="uri1"/> without trailing "/", one "/", then <paramref name="uri2"/> without leading "/".</summary>
    public static string Combine(string? uri1, string? uri2) =>
        (uri1 ?? string.Empty).TrimEnd('/') + "/" + (uri2 ?? string.Empty).TrimStart('/');

    /// <summary>
    /// Logs the reply and reads it as a <typeparamref name="T"/>: the record and its code, or none and
    /// <see cref="EnumErrorCode.UNKNOWN"/> when it cannot be read. The HTTP outcome is not consulted:
    /// the service sends readable refusals with error statuses too.
    /// </summary>
    public static (T? Response, EnumErrorCode Code) CheckPacketValidation<T>(bool isSuccess, string? packet) where T : AbstractRes, new()
    {
        TechDebug.Log($"[RECEIVE] {typeof(T).Name} : {(packet is null ? null : LogExcerpt.Of(packet))}");
        if (string.IsNullOrEmpty(packet)) return (null, EnumErrorCode.UNKNOWN);
        try
        {
            return GuildJson.Read<T>(packet) is { } record ? (record, record.code) : (null, EnumErrorCode.UNKNOWN);
        }
        // A text that is no JSON, or no record of the type, throws JsonException; one that is not even
        // valid UTF-16 (a broken surrogate pair) throws ArgumentException.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return (null, EnumErrorCode.UNKNOWN);
        }
    }

    /// <summary>Forwards a guild notice, as the guild service prepared it, to the chat server; gives the push's code.</summary>
    public static async Task<EnumErrorCode> SendToChatServer(CommonChatData chatData)
    {
        ArgumentNullException.ThrowIfNull(chatData);
        var json = GuildJson.Write(chatData.chat_data);
        TechDebug.Log($"cData : {LogExcerpt.Of(json)}");
        if (_pushUrl is null)
        {
            TechDebug.LogError($"[SEND] {nameof(GuildNoticeRes)} : no push URL, the account data had no \"{VantorGuildGuildAuthEvent.PushUrlOption}\"");
            return EnumErrorCode.UNKNOWN;
        }
        var response = await PostAsync(Combine(_pushUrl, PushPath), json);
        return CheckPacketValidation<GuildNoticeRes>(response.Success, response.Text).Code;
    }

    private static async Task<(TRes? Response, EnumErrorCode Code)> Send<TReq, TRes>(string name, string path, TReq request)
        where TRes : AbstractRes, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_asset is null)
        {
            TechDebug.LogError(NOT_EXIST);
            return (null, EnumErrorCode.UNKNOWN);
        }
        var json = GuildJson.Write(request);
        TechDebug.Log($"[SEND] {name} : {LogExcerpt.Of(json)}");
        var response = await PostAsync(Combine(_asset.Url, path), json);
        return CheckPacketValidation<TRes>(response.Success, response.Text);
    }

    private static async Task<(TRes? Response, EnumErrorCode Code)> SendAndNotify<TReq, TRes>(string name, string path, TReq request)
        where TRes : NoticeRes, new()
    {
        var (record, code) = await Send<TReq, TRes>(name, path, request);
        if (record is null || code != EnumErrorCode.SUCCESS) return (record, code);
        return (record, await SendToChatServer(record.data));
    }

    /// <summary>
    /// Posts with the header map. A post that cannot be made (no URL configured, a header the transport
    /// refuses) or that fails in any other way is a failed post, never an exception: the operation's
    /// result then carries <see cref="EnumErrorCode.UNKNOWN"/>.
    /// </summary>
    private static async Task<ResponsePost> PostAsync(string url, string json)
    {
        try
        {
            return await WebRequest.Post(url, json, _dicHeader);
        }
        catch (Exception e)
        {
            TechDebug.LogError($"[SEND] {LogExcerpt.Of(e.Message)}");
            return new ResponsePost { Success = false, ResponseCode = 0, Text = string.Empty };
        }
    }
}
