/*
 * Defines the handler signatures for chat events: socket changes pass at most a plain value, chat
 * data arrives as one object, and no handler returns a result.
 */
using Vantor.Chat.Data;

namespace Vantor.Chat;

public delegate void ChatSocketOpenEventHandler();

public delegate void ChatMessageEventHandler(ReceiveMessage msg);

public delegate void ChatErrorEventHandler(ReceiveError error);

/// <summary><paramref name="isNormal"/> is true when the socket closed with code 1000.</summary>
public delegate void ChatSocketCloseEventHandler(bool isNormal);

public delegate void ChatChannelUsersEventHandler(ChannelUsers channelUsers);

/// <summary>
/// A frame without "items" leaves history.items null, not empty, so check before looping.
/// </summary>
public delegate void ChatHistoryEventHandler(ReceiveHistory history);

public delegate void ChatSocketErrorEventHandler(string socketErrorMsg);

public delegate void ChatNewUserConnectedEventHandler(ReceiveConnected msg);
