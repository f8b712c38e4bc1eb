using System.Globalization;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Vantor.Auth;
using Vantor.Chat;
using Vantor.Chat.Data;
using Vantor.Chat.Feature;

namespace Pellory.Samples.Scenes;

/// <summary>
/// Walks through sign-in and guild chat with buttons: authenticate a random sample user, connect to
/// channel "1", send the input field's text, and list the received messages in
/// <c>_textOnMessage</c>. Each control must sit on its own scene object: showing or hiding a
/// control switches its object on or off.
/// </summary>
public sealed class SampleChat : Component, ISceneChat
{
    public const string Channel = "1";
    public const string NotReadyLine = "쳇팅 연결 준비가 안됨";
    public const string AlreadyConnectedLine = "쳇팅이 이미 연결 되어있음";

    /// <summary>How much of one received message the message area shows, in UTF-16 units.</summary>
    public const int MaxShownMessageLength = 1000;

    private readonly UiInputField _inputField;
    private readonly UiButton _buttonAuth;
    private readonly UiButton _buttonConnect;
    private readonly UiButton _buttonSend;
    private readonly UiText _textOnMessage;
    private IChat? _chat;
    private long _sampleUid;

    /// <summary>A text the scene declares and never reads or writes; a scene built on this one may use it.</summary>
    public string text = "";

    public SampleChat(UiInputField inputField, UiButton buttonAuth, UiButton buttonConnect, UiButton buttonSend, UiText textOnMessage)
    {
        _inputField = inputField;
        _buttonAuth = buttonAuth;
        _buttonConnect = buttonConnect;
        _buttonSend = buttonSend;
        _textOnMessage = textOnMessage;
    }

    /// <summary>The chat connection; none until Connect made one and after it closed.</summary>
    internal IChat? Connection => _chat;

    IChat? ISceneChat.Connection => _chat;

    /// <summary>The user identifier drawn at the last authentication; 0 before.</summary>
    internal long SampleUserId => _sampleUid;

    protected override void Start()
    {
        Show(_buttonAuth, true);
        Show(_buttonConnect, false);
        Show(_buttonSend, false);
        _inputField.Interactable = false;
        _buttonAuth.Clicked += Authenticate;
        _buttonConnect.Clicked += Connect;
        _buttonSend.Clicked += Send;
        // The field's current text is sent, not the submitted one.
        _inputField.Submitted += _ => Send();
        VntChat.SetBadWordLanguage(DeviceLanguage.Korean);
    }

    /// <summary>Signs in again on the development server as a new random user.</summary>
    public void Authenticate()
    {
        VntAuth.OnAuth += OnAuthenticated;
        Show(_buttonAuth, false);
        VntAuth.SetServer(EnumServer.DEV);
        VntAuth.SetUID(0);
        _sampleUid = Random.Shared.NextInt64(1, 100_000);
        VntAuth.SetUID(_sampleUid);
    }

    public void Connect()
    {
        if (!VntChat.IsPossibleConnectChat(EnumChannel.GUILD))
        {
            GameLog.LogError(NotReadyLine);
            return;
        }
        if (_chat is { SocketState: EnumChatSocketState.OPEN })
        {
            GameLog.LogError(AlreadyConnectedLine);
            return;
        }
        var chat = VntChat.CreateGuildChat(string.Format(CultureInfo.InvariantCulture, "name_{0}", _sampleUid), Channel);
        if (chat is null) return;
        _chat = chat;
        Show(_buttonConnect, false);
        chat.OnOpen += OnOpen;
        chat.OnClose += OnClose;
        chat.OnMessage += OnMessage;
        FailedConnect.LogAsError(chat);
        chat.Connect();
    }

    /// <summary>Sends the input field's text as a chat message, without waiting, and empties the field.</summary>
    public void Send()
    {
        var text = _inputField.Text;
        if (string.IsNullOrEmpty(text) || _chat is null) return;
        _ = ChatSending.Send(_chat, EnumMessage.MESSAGE, text);
        _inputField.Text = "";
    }

    public void Disconnect()
    {
        if (_chat is { SocketState: EnumChatSocketState.OPEN }) _chat.Close();
    }

    /// <summary>Leaving the scene closes its connection: no connection outlives the scene that showed it.</summary>
    protected override void OnDestroy()
    {
        VntAuth.OnAuth -= OnAuthenticated;
        if (_chat is not null) SceneChats.CloseWithScene(_chat);
    }

    private void OnAuthenticated(AuthData auth)
    {
        Show(_buttonConnect, true);
        VntAuth.OnAuth -= OnAuthenticated;
    }

    private void OnOpen()
    {
        if (IsDestroyed) return;
        Show(_buttonSend, true);
        _inputField.Interactable = true;
    }

    private void OnClose(bool isNormal)
    {
        _chat = null;
        if (IsDestroyed) return;
        Show(_buttonConnect, true);
        Show(_buttonSend, false);
        _inputField.Interactable = false;
    }

    // Appended, not concatenated: the text keeps every line, and one more must not copy them all.
    // A message is shown up to MaxShownMessageLength units: the service, not this client, bounds
    // what others send, and a line longer than any real message would only fill the area.
    private void OnMessage(ReceiveMessage msg) =>
        _textOnMessage.Append(UiText.Shorten(string.Format(CultureInfo.InvariantCulture, "[{0}] {1} : {2}", msg.message_enum_type, msg.name, msg.message), MaxShownMessageLength) + "\n");

    private static void Show(UiElement control, bool shown) => control.Object.Active = shown;
}
