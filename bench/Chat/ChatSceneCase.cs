using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellory.Bench.Harness;
using Pellory.Engine;
using Pellory.Engine.Ui;
using Pellory.Samples;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;
using Vantor.Chat;
using Vantor.Chat.Data;

namespace Pellory.Bench.Chat;

/// <summary>
/// What one more received message costs the sample chat scene once it has received
/// <c>scale</c> of them: the message comes from the embedded devserver over the scene's guild
/// chat, and the scene lists it in its text, which keeps every line received.
/// </summary>
/// <remarks>
/// The baseline is the strongest fair one: a second connection of the same engine, on its own
/// channel, that receives the same frames over the same socket path and keeps every line in a
/// <see cref="StringBuilder"/>, the plain way to accumulate text at a constant cost per line. It has
/// received as many lines, so both sides pay the same for the transport, parsing and logging.
/// </remarks>
internal sealed class ChatSceneCase(int scale) : BenchCase
{
    public const string BaselineChannel = "2";
    private const int MessagesPerRun = 200;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly StringBuilder _baselineLines = new();
    private LocalServices? _services;
    private GameEngine? _engine;
    private UiText? _messages;
    private int _sceneReceived, _baselineReceived;
    // Each channel gets the same frames in the same order.
    private readonly Dictionary<string, int> _sent = [];

    public override string Name => CaseGroup.ScaledName("chat.scene", scale);

    public override double Goal => 1.5;

    public override string Unit => "message";

    public override int OperationsPerRun => MessagesPerRun;

    public override void Setup()
    {
        _services = LocalServices.Start(moreOpenChannels: [BaselineChannel]);
        _engine = GameEngine.CreateHeadless();
        var engine = _engine;
        engine.Resources.Folder = _services.ResourcesFolder;
        SampleScenes.Register(engine.Scenes);
        SampleScenes.CreateChrome(engine.Scenes);
        engine.Boot(SampleScenes.Chat);
        engine.RunFrames(2);
        var scenes = engine.Scenes;
        var chat = scenes.Find(SampleScenes.Chat)!.GetComponent<SampleChat>()!;
        _messages = scenes.Find(SampleScenes.MessagesName)!.GetComponent<UiText>()!;
        chat.Authenticate();
        RunUntil(() => scenes.Find("Connect")!.Active && VntChat.IsPossibleConnectChat(EnumChannel.GUILD));
        chat.Connect();
        RunUntil(() => chat.Connection?.SocketState == EnumChatSocketState.OPEN);
        chat.Connection!.OnMessage += _ => _sceneReceived++;

        var baseline = VntChat.CreateGuildChat("baseline", BaselineChannel)!;
        baseline.OnMessage += message =>
        {
            _baselineLines.Append(CultureInfo.InvariantCulture, $"[{message.message_enum_type}] {message.name} : {message.message}").Append('\n');
            _baselineReceived++;
        };
        baseline.Connect();
        RunUntil(() => baseline.SocketState == EnumChatSocketState.OPEN);
        // The channels' recent messages (none yet) arrive first; start counting after them.
        engine.RunFrames(10);

        Receive(SampleChat.Channel, scale, () => _sceneReceived);
        Receive(BaselineChannel, scale, () => _baselineReceived);
    }

    public override void RunSystem() => Receive(SampleChat.Channel, MessagesPerRun, () => _sceneReceived);

    public override void RunBaseline() => Receive(BaselineChannel, MessagesPerRun, () => _baselineReceived);

    public override void Verify()
    {
        var lines = _messages!.Text.Count(c => c == '\n');
        if (lines != _sceneReceived || _sceneReceived != _baselineReceived)
            throw new InvalidOperationException($"The scene lists {lines} of {_sceneReceived} messages received; the baseline received {_baselineReceived}.");
        var lastLines = _baselineLines.ToString(_baselineLines.Length - 500, 500);
        if (!_messages.Text.EndsWith(lastLines, StringComparison.Ordinal))
            throw new InvalidOperationException("The scene's last lines differ from the baseline's.");
    }

    public override void Dispose()
    {
        _engine?.Dispose();
        _services?.Dispose();
    }

    private void RunUntil(Func<bool> condition) => _engine!.RunUntil(condition, timeout: Patience);

    /// <summary>Has the devserver send <paramref name="count"/> messages to the channel and runs frames until they were all received.</summary>
    private void Receive(string channel, int count, Func<int> received)
    {
        var target = received() + count;
        var server = _services!.Server;
        var first = _sent.GetValueOrDefault(channel);
        _sent[channel] = first + count;
        var frames = new string[count];
        for (var i = 0; i < count; i++) frames[i] = Frame(first + i);
        var sending = Task.Run(async () =>
        {
            foreach (var frame in frames) await server.Chat.SendRawFrameAsync(frame, channel);
        });
        RunUntil(() => received() >= target || sending.IsFaulted);
        sending.GetAwaiter().GetResult();
    }

    private static string Frame(int i)
    {
        var number = i.ToString(CultureInfo.InvariantCulture);
        var text = i % 2 == 0 ? "line " + number + ": anyone up for the guild event tonight?" : number + "번째 줄: 오늘 길드 이벤트 같이 해요";
        return JsonSerializer.Serialize(new
        {
            action = "received",
            timestamp = 1_798_675_200_000 + i,
            uid = 1000 + (i % 50),
            name = "name_" + (1000 + (i % 50)).ToString(CultureInfo.InvariantCulture),
            message_type = 1,
            message = text,
            extra_param = new { },
        });
    }
}
