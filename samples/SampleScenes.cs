using DefaultNamespace;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;
using Vantor.Chat;

namespace Pellory.Samples;

/// <summary>
/// The three sample scenes and the host's chrome around them: the scene buttons and the status line
/// along the top and the log panel along the bottom, all surviving scene loads. Each scene puts its controls in a
/// column on the left and its text on the right; each control is an object named after it.
/// </summary>
public static class SampleScenes
{
    public const string Chat = "SampleChat";
    public const string Notifications = "TestNotifications";
    public const string Native = "TestNative";

    /// <summary>The scenes in the order of their keys, 1 to 3.</summary>
    public static IReadOnlyList<string> All { get; } = [Chat, Notifications, Native];

    public const string LogPanelName = "Log panel";
    public const string MessagesName = "Messages";

    private static readonly UiRect ControlArea = new(0, 64, 440, 428);
    private static readonly UiRect TextArea = new(440, 72, 824, 412);
    private static readonly UiRect LogArea = new(0, 500, 1280, 220);
    private static readonly UiRect StatusArea = new(848, 8, 416, 48);
    private static readonly UiColor AreaColor = new(36, 40, 48);
    private static readonly UiColor LogColor = new(14, 15, 19);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Chat, BuildChat);
        scenes.Register(Notifications, BuildNotifications);
        scenes.Register(Native, BuildNative);
    }

    /// <summary>The scene buttons and the log panel; made once, before the first scene.</summary>
    public static void CreateChrome(SceneManager scenes)
    {
        var bar = Surviving(scenes, "Scene switcher");
        UiButton[] buttons = [.. All.Select((name, i) => bar.AddComponent(new UiButton
        {
            Label = $"{i + 1}  {name}",
            Bounds = new UiRect(16 + i * 272, 12, 260, 40),
            FontSize = 22,
        }))];
        bar.AddComponent(new SceneSwitcher(buttons));
        var status = bar.AddComponent(new UiText
        {
            Bounds = new UiRect(StatusArea.X, StatusArea.Y, StatusArea.Width, StatusArea.Height),
            FontSize = 18,
            Color = UiColor.LightGray,
            EllipsizeLongLines = true,
        });
        bar.AddComponent(new StatusLine(status));

        var log = Surviving(scenes, LogPanelName);
        log.AddComponent(new UiPanel { Bounds = LogArea, Color = LogColor });
        var text = log.AddComponent(new UiText
        {
            Bounds = new UiRect(LogArea.X + 16, LogArea.Y + 8, LogArea.Width - 32, LogArea.Height - 16),
            FontSize = 18,
            Color = UiColor.LightGray,
            ShowLastLines = true,
            ScrollsWithWheel = true,
            RichText = true,
            EllipsizeLongLines = true,
        });
        log.AddComponent(new LogPanel(text));
    }

    private static void BuildChat(SceneManager scenes)
    {
        var controls = new ControlColumn(scenes);
        var auth = controls.Button("Authenticate");
        var connect = controls.Button("Connect");
        var send = controls.Button("Send");
        var field = controls.Field("Message", "Type a message, Enter sends");
        // The chat refuses a longer message; the field stops there instead of losing it on send.
        field.MaxLength = VntChat.MessageLimitLength;
        var disconnect = controls.Button("Disconnect");
        var messages = Text(scenes, MessagesName, "Received messages");
        var chat = scenes.CreateObject(Chat).AddComponent(new SampleChat(field, auth, connect, send, messages));
        disconnect.Clicked += chat.Disconnect;
    }

    private static void BuildNotifications(SceneManager scenes)
    {
        var controls = new ControlColumn(scenes);
        var minutes = controls.Field("Minutes", "Minutes until the notification");
        minutes.MaxLength = 9;
        var button = controls.Button("Send notification");
        var openText = Text(scenes, "Opened from", "Opened from the notification with the data:");
        var component = scenes.CreateObject(Notifications).AddComponent(new TestNotifications(openText, minutes));
        button.Clicked += component.SendNotification;
    }

    private static void BuildNative(SceneManager scenes)
    {
        var controls = new ControlColumn(scenes);
        var connect = controls.Button("Connect");
        var send = controls.Button("Send");
        var close = controls.Button("Close");
        var users = controls.Button("Channel users");
        var native = scenes.CreateObject(Native).AddComponent<TestNative>();
        connect.Clicked += native.Connect;
        send.Clicked += native.Send;
        close.Clicked += native.Close;
        users.Clicked += native.RequestChannelUser;
        Text(scenes, "Test user", "The test user").Text =
            $"channel: {native.channel}\nuid: {native.uid}\nnickname: {native.nickname}\nmessage: {native.message}\ntype: {native.send}";
    }

    private static SceneObject Surviving(SceneManager scenes, string name)
    {
        var created = scenes.CreateObject(name);
        created.SurviveSceneLoads();
        return created;
    }

    /// <summary>
    /// The scene's text, below a caption in the text area; the text is the area object's first <see cref="UiText"/>.
    /// It shows its last lines, a long one over several rows, and the mouse wheel over it scrolls back.
    /// </summary>
    private static UiText Text(SceneManager scenes, string name, string caption)
    {
        var area = scenes.CreateObject(name);
        area.AddComponent(new UiPanel { Bounds = TextArea, Color = AreaColor });
        var text = area.AddComponent(new UiText
        {
            Bounds = new UiRect(TextArea.X + 16, TextArea.Y + 52, TextArea.Width - 32, TextArea.Height - 64),
            FontSize = 22,
            ShowLastLines = true,
            ScrollsWithWheel = true,
            WrapLongLines = true,
        });
        area.AddComponent(new UiText
        {
            Text = caption,
            Bounds = new UiRect(TextArea.X + 16, TextArea.Y + 12, TextArea.Width - 32, 30),
            FontSize = 22,
            Color = UiColor.LightGray,
        });
        return text;
    }

    /// <summary>The scene's controls, stacked in the left column; hidden ones close up.</summary>
    private sealed class ControlColumn
    {
        private readonly SceneManager _scenes;
        private readonly VerticalLayout _layout;

        public ControlColumn(SceneManager scenes)
        {
            _scenes = scenes;
            _layout = scenes.CreateObject("Controls").AddComponent(new VerticalLayout { Bounds = ControlArea });
        }

        public UiButton Button(string name) => Add(name, new UiButton { Label = name, Bounds = new UiRect(0, 0, 0, 48) });

        public UiInputField Field(string name, string placeholder) =>
            Add(name, new UiInputField { Placeholder = placeholder, Bounds = new UiRect(0, 0, 0, 48), FontSize = 22 });

        private T Add<T>(string name, T control) where T : UiElement =>
            _layout.Add(_scenes.CreateObject(name).AddComponent(control));
    }
}
