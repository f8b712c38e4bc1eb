using System.Reflection;
using System.Text.Json;
using Pellory.Bench.Harness;
using Pellory.Engine;
using Vantor.Chat;
using Vantor.Chat.Feature;

namespace Pellory.Bench.Chat;

/// <summary>
/// A guild chat connection handling received frames: each becomes its records and raises its
/// events, as when the socket delivers it. Against parsing the same texts into a JSON document.
/// </summary>
internal sealed class ChatParseCase : BenchCase
{
    private GameEngine? _engine;
    private string[] _frames = [];
    private Action<string> _receive = _ => { };
    private int _messages, _joins, _pages, _errors, _baselineFrames;

    public override string Name => "chat.parse";

    public override double Goal => 1.0;

    public override string Unit => "frame";

    public override int OperationsPerRun => ChatFrameGenerator.FrameCount;

    public override void Setup()
    {
        _engine = GameEngine.CreateHeadless();
        _frames = ChatFrameGenerator.Frames();
        var chat = new ChatImpl("1234", "ws://127.0.0.1:9/ws", "token", "1", 77, "name_77", EnumChannel.GUILD);
        chat.OnMessage += _ => _messages++;
        chat.OnNewUserConnected += _ => _joins++;
        chat.OnHistory += _ => _pages++;
        chat.OnError += _ => _errors++;
        // The connection's handler for a text the socket delivered; no socket is opened here.
        var handler = typeof(ChatImpl).GetMethod("HandleText", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("The chat connection has no text handler.");
        _receive = handler.CreateDelegate<Action<string>>(chat);
    }

    public override void RunSystem()
    {
        (_messages, _joins, _pages, _errors) = (0, 0, 0, 0);
        foreach (var frame in _frames) _receive(frame);
    }

    // The strongest fair baseline is the framework's own cheapest full reading of each text as it
    // arrives: JsonDocument.Parse over the same strings checks every frame is one JSON value and
    // indexes it, pooled, while building no records, raising no events and logging nothing.
    public override void RunBaseline()
    {
        var parsed = 0;
        foreach (var frame in _frames)
        {
            using var document = JsonDocument.Parse(frame);
            if (document.RootElement.ValueKind == JsonValueKind.Object) parsed++;
        }
        _baselineFrames = parsed;
    }

    /// <summary>Every frame raised exactly one event, and the baseline read every frame.</summary>
    public override void Verify()
    {
        if (_messages + _joins + _pages + _errors != _frames.Length || _baselineFrames != _frames.Length || _joins == 0 || _pages == 0 || _errors == 0)
            throw new InvalidOperationException($"{_messages} messages, {_joins} joins, {_pages} pages and {_errors} errors from {_frames.Length} frames; the baseline read {_baselineFrames}.");
    }

    public override void Dispose() => _engine?.Dispose();
}
