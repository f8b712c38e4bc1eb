using Vantor.Chat;

namespace Pellory.Samples.Scenes;

internal static class SceneChats
{
    /// <summary>
    /// Closes the chat of a scene that is being left, so that no connection outlives the scene that
    /// showed it: an open one at once, one still connecting as soon as its socket opens.
    /// </summary>
    public static void CloseWithScene(IChat chat)
    {
        if (chat.SocketState == EnumChatSocketState.CONNECTING) chat.OnOpen += chat.Close;
        chat.Close();
    }
}
