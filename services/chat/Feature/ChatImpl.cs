using System.Globalization;
using System.Text.Json;
using Pellory.Engine;
using Pellory.Engine.Net;
using Vantor.Chat.Data;
using Vantor.Log;
using Vantor.Network.Feature;

namespace Vantor.Chat.Feature;

/// <summary>
/// A chat connection over the engine's WebSocket transport. The handshake carries the token, the
/// channel, the application identifier and whether this is the player's first guild chat open of
/// the UTC day. Received frames become records raised as events; every failure to read one is
/// logged and the frame dropped. All of it runs on the engine's main thread; only the profanity
/// filter of a send runs on a worker task.
/// </summary>
public sealed class ChatImpl : IChat
{
    private const string Tag = "[Chat]";

    private readonly GameEngine _engine;
    private readonly WebSocketTransport _webSocket;
    private readonly long _uid;
    private readonly string _appid;
    private string _nickname;
    private ChatChannelUsersEventHandler? _onChannelUsers;
    private Task _lastSendTurn = Task.CompletedTask;

    public ChatImpl(string appid, string wss_url, string? token, string channel, long uid, string nickname, EnumChannel channelType)
    {
        _engine = GameEngine.Current;
        _appid = appid;
        Channel = channel;
        _uid = uid;
        _nickname = nickname;
        ChannelType = channelType;

        var headers = new OrderedDictionary<string, string>
        {
            ["Authorization"] = "Bearer " + token,
            ["channel"] = channel,
            ["app_id"] = appid,
        };
        _webSocket = new WebSocketTransport(wss_url, headers, _engine.Loop, _engine.Time, _engine.WebSockets);
        _webSocket.Opened += HandleOpen;
        _webSocket.Error += HandleError;
        _webSocket.Closed += HandleClose;
        _webSocket.TextReceived += HandleText;
    }

    public event ChatSocketOpenEventHandler? OnOpen;

    public event ChatMessageEventHandler? OnMessage;

    public event ChatErrorEventHandler? OnError;

    public event ChatSocketCloseEventHandler? OnClose;

    public event ChatChannelUsersEventHandler? OnChannelUsers
    {
        add => _onChannelUsers += value;
        remove => _onChannelUsers -= value;
    }

    public event ChatHistoryEventHandler? OnHistory;

    /// <summary>The transport failed, with its description; <see cref="OnClose"/> follows.</summary>
    public event ChatSocketErrorEventHandler? OnSocketError;

    /// <summary>Another player joined the channel.</summary>
    public event ChatNewUserConnectedEventHandler? OnNewUserConnected;

    public EnumChannel ChannelType { get; }

    /// <summary>The channel identifier.</summary>
    public string Channel { get; }

    public EnumChatSocketState SocketState => (EnumChatSocketState)(int)_webSocket.State;

    /// <summary>The handshake headers the next connect sends, in order.</summary>
    internal IReadOnlyList<KeyValuePair<string, string>> Headers => _webSocket.Headers;

    public void Connect()
    {
        if (SocketState != EnumChatSocketState.CLOSED) return;
        var header = DayFirstHeaderName(ChannelType);
        var value = LastConnection.DayFirstValue(_engine.Settings.GetString(LastConnection.SettingsKey(_uid)), _engine.Time.GetUtcNow());
        _webSocket.SetHeader(header, value);
        Observe(_webSocket.ConnectAsync());
        TechDebug.Log($"{Tag} {header} : {value}");
    }

    /// <summary>
    /// Closes the socket when it is open, and gives up a handshake still in progress, so that a connect
    /// to a server that never answers can be ended and made again; <see cref="OnClose"/> follows.
    /// </summary>
    public void Close()
    {
        if (SocketState is EnumChatSocketState.OPEN or EnumChatSocketState.CONNECTING) Observe(_webSocket.CloseAsync());
    }

    public Task<EnumSendResult> SendMessage(EnumMessage type, string? message) => SendMessage<object>(type, message, null);

    public async Task<EnumSendResult> SendMessage<T>(EnumMessage type, string? message, T? extra_param)
    {
        if (SocketState != EnumChatSocketState.OPEN) return EnumSendResult.ERROR_SOCKET_NOT_OPEN;
        if (string.IsNullOrEmpty(message)) return EnumSendResult.ERROR_MESSAGE_EMPTY;
        if (message.Length > VntChat.MessageLimitLength) return EnumSendResult.ERROR_MESSAGE_LIMIT_LENGTH;

        JsonElement? extra = extra_param is null ? null : ChatConvert.ToExtraParam(extra_param);
        await BroadcastInTurn((int)type, BadWordFilter.AsyncFilter(message), extra);
        return EnumSendResult.SUCCESS;
    }

    public async Task<EnumSendResult> SendCustomMessage<T>(int type, T extraJsonParam)
    {
        if (SocketState != EnumChatSocketState.OPEN) return EnumSendResult.ERROR_SOCKET_NOT_OPEN;
        await BroadcastInTurn(type, Task.FromResult(""), ChatConvert.ToExtraParam(extraJsonParam));
        return EnumSendResult.SUCCESS;
    }

    public void RequestChannelUser()
    {
        if (SocketState != EnumChatSocketState.OPEN) return;
        Observe(_webSocket.SendTextAsync(ChatConvert.MessageToActionParam(EnumAction.ENTER, _appid, _uid)));
    }

    public void RequestHistory(long lastMessageTime)
    {
        if (SocketState != EnumChatSocketState.OPEN) return;
        KeyValuePair<string, object?>[] page = [new("channel_id", Channel), new("lastItemTime", lastMessageTime)];
        Observe(_webSocket.SendTextAsync(ChatConvert.MessageToActionParam(EnumAction.HISTORY, _appid, _uid, page)));
    }

    public void ChangeNickname(string nickname) => _nickname = nickname;

    /// <summary>
    /// Sends a broadcast once the ones asked for before it have gone: filterings run side by side and
    /// may end in any order, so each send waits for the turn before its own, and the player's messages
    /// leave in the order they were sent. The turn is taken when this is called and given up once the
    /// send has gone or failed.
    /// </summary>
    private async Task BroadcastInTurn(int type, Task<string> message, JsonElement? extra)
    {
        var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var previous = _lastSendTurn;
        _lastSendTurn = turn.Task;
        try
        {
            var text = await message;
            await previous;
            await _webSocket.SendTextAsync(ChatConvert.MessageToBroadcast(type, _appid, Channel, _uid, _nickname, text, extra));
        }
        finally
        {
            turn.SetResult();
        }
    }

    private static string DayFirstHeaderName(EnumChannel channel) => channel switch
    {
        EnumChannel.GUILD => "isDayFirstGuild",
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "No day-first header for this channel kind."),
    };

    private void HandleOpen()
    {
        TechDebug.Log($"{Tag} '{Channel}' Connection open!");
        RequestChannelUser();
        _engine.Settings.SetString(LastConnection.SettingsKey(_uid), LastConnection.Format(_engine.Time.GetUtcNow()));
        // Removed first so that a handler is never held twice.
        _engine.Application.Quitting -= HandleQuit;
        _engine.Application.Quitting += HandleQuit;
        OnOpen?.Invoke();
    }

    /// <summary>The description may carry what the server said (a refusal's reason): it is masked and cut before anyone sees it.</summary>
    private void HandleError(string description)
    {
        var shown = LogExcerpt.Of(description);
        TechDebug.Log($"{Tag} '{Channel}' Error! {shown}");
        OnSocketError?.Invoke(shown);
    }

    private void HandleClose(int code)
    {
        TechDebug.Log(string.Format(CultureInfo.InvariantCulture, "{0} '{1}' Connection closed! : {2}", Tag, Channel, code));
        _engine.Application.Quitting -= HandleQuit;
        OnClose?.Invoke(code == WebSocketCloseCode.Normal);
    }

    private void HandleQuit() => Observe(_webSocket.CloseAsync());

    private void HandleText(string text)
    {
        TechDebug.Log($"{Tag} '{Channel}' OnMessageText! {LogExcerpt.Of(text)}");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            // A frame is read for its record only when someone listens for it.
            using var frame = ChatConvert.Read(text, readMessage: OnMessage is not null);
            switch (frame.Action)
            {
                case EnumAction.INVALID:
                    TechDebug.LogWarning($"{Tag} invalid type");
                    break;
                case EnumAction.RECEIVED:
                    if (frame.Message is { } message) OnMessage?.Invoke(message);
                    break;
                case EnumAction.CONNECTED:
                    if (OnNewUserConnected is { } connected) connected(ChatConvert.ToReceiveConnected(frame.Utf8));
                    break;
                case EnumAction.ENTER:
                    if (OnMessage is not null) ReplayEnter(frame.Utf8);
                    break;
                case EnumAction.HISTORY:
                    if (OnHistory is { } history) history(ChatConvert.ToReceiveHistory(frame.Utf8));
                    break;
                case EnumAction.ERROR:
                    if (OnError is { } error) error(ChatConvert.ToReceiveError(frame.Utf8));
                    break;
                case EnumAction.BROADCAST:
                case EnumAction.DISCONNECTED:
                    break;
            }
        }
        catch (Exception e)
        {
            TechDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} {1}", Tag, LogExcerpt.Of(e.Message)));
        }
    }

    /// <summary>
    /// The messages of an enter reply, oldest first, one event each. A message that cannot be read
    /// ends the replay there: the older ones have been raised, the newer ones are dropped with the frame.
    /// </summary>
    private void ReplayEnter(ReadOnlySpan<byte> frame)
    {
        var items = ChatConvert.ToEnterItems(frame);
        for (var i = items.Count - 1; i >= 0; i--) OnMessage?.Invoke(ChatConvert.ToReceiveMessage(frame[items[i]]));
    }

    /// <summary>Lets a send or close run on without the caller waiting, logging a failure instead of losing it.</summary>
    private static async void Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            TechDebug.LogError($"{Tag} {LogExcerpt.Of(e.Message)}");
        }
    }
}
