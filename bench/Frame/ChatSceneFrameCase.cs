/*
 * Measures the cost of drawing a filled chat scene by ticking one engine in two states. Setup
 * starts the host, drives the chat to the point of sending, feeds it the messages through the
 * host's own server and then records which objects are active. RunSystem ticks with those objects
 * on, and RunBaseline ticks with them off and turns them on again. Both share the host and the
 * recorded list, so Setup has to finish before either runs.
 */
using System.Globalization;
using System.Text.Json;
using Pellory.Bench.Harness;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Pellory.Samples;
using Pellory.Samples.Host;
using Pellory.Samples.Scenes;

namespace Pellory.Bench.Frame;

/// <summary>
/// One frame of the desktop host's chat sample after 200 messages came in over its guild chat,
/// against an empty frame of the same window: the same loop with every object switched off, so
/// only the background is cleared and the frame shown.
/// </summary>
internal sealed class ChatSceneFrameCase : BenchCase
{
    private const int ReceivedLines = 200;
    private const int FramesPerRun = 40;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pellory-bench-frame-" + Guid.NewGuid().ToString("N"));
    private SampleHost? _host;
    /// <summary>
    /// Only objects active at the end of Setup, so Show(true) never reveals one that the scene
    /// itself had hidden.
    /// </summary>
    private List<SceneObject> _shown = [];

    public override string Name => "frame";

    public override double Goal => 2.5;

    public override string Unit => "frame";

    public override int OperationsPerRun => FramesPerRun;

    public override void Setup()
    {
        try
        {
            _host = SampleHost.Start(new HostOptions { TargetFps = 0 }, dataFolder: Path.Combine(_folder, "data"));
        }
        catch (WindowUnavailableException)
        {
            throw new CaseUnavailableException("no display");
        }
        var engine = _host.Engine;
        var scenes = engine.Scenes;
        void RunUntil(Func<bool> condition) => engine.RunUntil(condition, timeout: Patience);

        var chat = scenes.Find(SampleScenes.Chat)!.GetComponent<SampleChat>()!;
        var messages = scenes.Find(SampleScenes.MessagesName)!.GetComponent<UiText>()!;
        // Every object starts shown; the scene hides what is not ready in its first frame.
        engine.RunFrames(2);
        chat.Authenticate();
        RunUntil(() => scenes.Find("Connect")!.Active);
        chat.Connect();
        RunUntil(() => scenes.Find("Send")!.Active);

        var server = _host.Services!.Server;
        for (var i = 0; i < ReceivedLines; i++)
        {
            var number = i.ToString(CultureInfo.InvariantCulture);
            // Even lines are English and odd ones Korean. Neither holds a line break, because
            // received lines are counted by their '\n'.
            var text = i % 2 == 0 ? "line " + number + ": anyone up for the guild event tonight?" : number + "번째 줄: 오늘 길드 이벤트 같이 해요";
            var frame = JsonSerializer.Serialize(new
            {
                action = "received",
                timestamp = 1_798_675_200_000 + i,
                uid = 1000 + i,
                name = "name_" + (1000 + i).ToString(CultureInfo.InvariantCulture),
                message_type = 1,
                message = text,
                extra_param = new { },
            });
            engine.RunUntilComplete(server.Chat.SendRawFrameAsync(frame, SampleChat.Channel), timeout: Patience);
        }
        // A completed send does not prove that the text is on screen, so this waits for the lines
        // themselves.
        RunUntil(() => messages.Text.Count(c => c == '\n') >= ReceivedLines);
        // Copied into a list now: a lazy query would find nothing active once Show(false) had run.
        _shown = [.. scenes.AllObjects.Where(o => o.Active)];
    }

    public override void RunSystem()
    {
        var engine = _host!.Engine;
        for (var i = 0; i < FramesPerRun; i++) engine.Tick();
    }

    public override void RunBaseline()
    {
        var engine = _host!.Engine;
        // The switching falls inside the timed run, so its cost is spread over the 40 frames.
        Show(false);
        try
        {
            for (var i = 0; i < FramesPerRun; i++) engine.Tick();
        }
        finally
        {
            // Restored even when a tick throws, as the next RunSystem relies on a visible scene.
            Show(true);
        }
    }

    public override void Verify()
    {
        // Setup waits for at least 200 lines; this demands exactly 200, so a surplus line fails
        // too.
        var lines = _host!.Engine.Scenes.Find(SampleScenes.MessagesName)!.GetComponent<UiText>()!.Text.Count(c => c == '\n');
        if (lines != ReceivedLines) throw new InvalidOperationException($"The chat scene shows {lines} received lines, not {ReceivedLines}.");
    }

    public override void Dispose()
    {
        // The host goes first, since files it still holds open could block the delete. It is null
        // if Setup found no display.
        _host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Show(bool shown)
    {
        foreach (var sceneObject in _shown) sceneObject.Active = shown;
    }
}
