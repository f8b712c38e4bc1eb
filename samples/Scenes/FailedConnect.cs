using Vantor.Chat;
using Vantor.Chat.Feature;

namespace Pellory.Samples.Scenes;

internal static class FailedConnect
{
    /// <summary>
    /// Writes a transport error that comes while the chat is still connecting to the game's error
    /// log: the connect failed, and for a refused handshake the error carries the server's reason.
    /// The chat itself logs every transport error as information only.
    /// </summary>
    public static void LogAsError(IChat chat)
    {
        if (chat is not ChatImpl connection) return;
        connection.OnSocketError += description =>
        {
            if (connection.SocketState == EnumChatSocketState.CONNECTING) GameLog.LogError("[Chat] Connecting failed: " + description);
        };
    }
}
