namespace Vantor.Chat;

/// <summary>
/// One chat connection: one WebSocket to the chat service for one channel. Made by
/// <see cref="VntChat.CreateGuildChat"/>, owned by its caller, used from the main thread.
/// </summary>
public interface IChat
{
    /// <summary>The socket opened.</summary>
    event ChatSocketOpenEventHandler? OnOpen;

    /// <summary>A chat message arrived (an "enter" reply gives one event per message, oldest first).</summary>
    event ChatMessageEventHandler? OnMessage;

    /// <summary>The service sent an error frame.</summary>
    event ChatErrorEventHandler? OnError;

    /// <summary>The socket closed; true when the close code was 1000.</summary>
    event ChatSocketCloseEventHandler? OnClose;

    /// <summary>Declared for a channel-users frame that the service does not send; never raised.</summary>
    event ChatChannelUsersEventHandler? OnChannelUsers;

    /// <summary>A history page arrived.</summary>
    event ChatHistoryEventHandler? OnHistory;

    /// <summary>The transport's state; <see cref="EnumChatSocketState.CLOSED"/> before the first connect.</summary>
    EnumChatSocketState SocketState { get; }

    /// <summary>Closes the socket when it is open or gives up its handshake when connecting; otherwise does nothing.</summary>
    void Close();

    /// <summary>Opens the socket when it is closed; otherwise does nothing. Does not wait for the handshake.</summary>
    void Connect();

    /// <summary>
    /// Checks the message (socket open, not empty, at most <see cref="VntChat.MessageLimitLength"/>
    /// UTF-16 units), filters it on a worker task and sends it. Sends of one connection leave in the
    /// order they were made. A failure of the filter or of the transport ends the task with that failure.
    /// </summary>
    Task<EnumSendResult> SendMessage(EnumMessage type, string? message);

    /// <summary>The same, with an extra object sent as "extra_param" ({} when null).</summary>
    Task<EnumSendResult> SendMessage<T>(EnumMessage type, string? message, T? extra_param);

    /// <summary>Sends a frame of <paramref name="type"/> with an empty message, unchecked and unfiltered; only the socket must be open.</summary>
    Task<EnumSendResult> SendCustomMessage<T>(int type, T extraJsonParam);

    /// <summary>Asks for the channel's recent messages when the socket is open.</summary>
    void RequestChannelUser();

    /// <summary>Asks for the page of messages older than <paramref name="lastMessageTime"/> when the socket is open.</summary>
    void RequestHistory(long lastMessageTime);

    /// <summary>Uses <paramref name="nickname"/> in the frames sent from now on.</summary>
    void ChangeNickname(string nickname);
}
