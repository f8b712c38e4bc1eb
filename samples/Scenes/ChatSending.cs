using Pellory.Engine.Log;
using Vantor.Chat;

namespace Pellory.Samples.Scenes;

internal static class ChatSending
{
    /// <summary>
    /// Sends one chat message; the scenes start it without waiting for the result. A message that
    /// was refused (too long, the socket closed meanwhile) or a filter or transport failure ends in
    /// the log instead of in a task that nobody observes.
    /// </summary>
    public static async Task Send(IChat chat, EnumMessage type, string message)
    {
        try
        {
            var result = await chat.SendMessage(type, message);
            if (result != EnumSendResult.SUCCESS) EngineLog.Warning($"[Chat] The message was not sent: {result}.");
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "[Chat] The message could not be sent: " + e.Message);
        }
    }
}
