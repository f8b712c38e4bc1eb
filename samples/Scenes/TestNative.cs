using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Samples;
using Pellory.Samples.Scenes;
using Vantor.Auth;
using Vantor.Chat;
using Vantor.Chat.Feature;

namespace DefaultNamespace;

/// <summary>
/// Connects a fixed test user to a guild channel and sends a fixed message. The scene binds its
/// controls to <see cref="Connect"/>, <see cref="Send"/>, <see cref="Close"/> and
/// <see cref="RequestChannelUser"/>; the public fields can be changed before those run.
/// </summary>
public sealed class TestNative : Component, ISceneChat
{
    public string channel = "1";
    public long uid = 1123;
    public string nickname = "nick";
    public string message = "test message 테스트 메세지";
    public EnumMessage send = EnumMessage.MESSAGE;

    private IChat? _chat;

    /// <summary>The chat connection; none until Connect made one.</summary>
    internal IChat? Connection => _chat;

    IChat? ISceneChat.Connection => _chat;

    protected override void Awake()
    {
        VntAuth.SetServer(EnumServer.DEV);
        VntChat.SetBadWordLanguage(DeviceLanguage.Korean);
    }

    /// <summary>Signs the test user in again and connects once chat is possible; returns at once.</summary>
    public void Connect() => _ = ConnectWhenPossible();

    public void Send()
    {
        if (_chat is not null) _ = ChatSending.Send(_chat, send, message);
    }

    public void Close() => _chat?.Close();

    public void RequestChannelUser() => _chat?.RequestChannelUser();

    /// <summary>Leaving the scene closes its connection: no connection outlives the scene that showed it.</summary>
    protected override void OnDestroy()
    {
        if (_chat is not null) SceneChats.CloseWithScene(_chat);
    }

    private async Task ConnectWhenPossible()
    {
        try
        {
            _chat?.Close();
            VntAuth.SetServer(EnumServer.DEV);
            // Through 0, so authentication starts again even for the same identifier.
            VntAuth.SetUID(0);
            VntAuth.SetUID(uid);

            // One check per frame, for as long as it takes; a scene that is gone stops waiting.
            while (!VntChat.IsPossibleConnectChat(EnumChannel.GUILD))
            {
                if (IsDestroyed) return;
                await Task.Yield();
            }

            var chat = VntChat.CreateGuildChat(nickname, channel);
            if (chat is null || IsDestroyed) return;
            _chat = chat;
            chat.OnMessage += _ => { };
            chat.OnError += error => GameLog.LogError(string.Format(CultureInfo.InvariantCulture, "Error({0}) : {1}", error.statusCode, error.message));
            chat.OnChannelUsers += users =>
            {
                foreach (var _ in users.channelUsers) { }
            };
            FailedConnect.LogAsError(chat);
            chat.Connect();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "[Chat] Connecting the test user failed: " + e.Message);
        }
    }
}
