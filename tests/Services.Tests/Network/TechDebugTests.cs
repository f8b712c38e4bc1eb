/*
 * Checks what TechDebug hands to the engine log for nulls, plain objects, fixed texts and
 * interpolated strings. The constructor removes the console sink before each test and Dispose adds
 * one again afterwards. In between, a test opens a MemoryLogSink for its own flow, logs through
 * TechDebug and compares the entries. Mask counts its calls in _masked, which shows whether the
 * holes of an interpolated string were evaluated.
 */
using Pellory.Engine.Log;
using Vantor.Log;
using Vantor.Network.Feature;

namespace Pellory.Services.Tests.Network;

/// <summary>
/// The services' log helper hands messages on unchanged. The laziness cases take the console sink
/// away for their length, so these tests run apart from every other test.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TechDebugTests : IDisposable
{
    /// <summary>
    /// Starts at zero for each test, because xUnit creates a new instance of the class every time.
    /// </summary>
    private int _masked;

    public TechDebugTests() => EngineLog.RemoveConsole();

    /// <summary>
    /// Runs after a failed test too, so later tests find a console sink again.
    /// </summary>
    public void Dispose() => EngineLog.AddSink(new ConsoleLogSink());

    public static TheoryData<LogLevel, object?> MessagesOfNone => new()
    {
        { LogLevel.Information, null },
        { LogLevel.Warning, null },
        { LogLevel.Error, null },
        { LogLevel.Information, new TextOfNone() },
        { LogLevel.Error, new TextOfNone() },
    };

    [Theory]
    [MemberData(nameof(MessagesOfNone))]
    public void MessageOfNoneIsPassedOnAsNone(LogLevel level, object? message)
    {
        using var sink = new MemoryLogSink(currentFlowOnly: true);
        Write(level, message);
        // C# picks the TechDebug overload by the static type of the argument, so null is sent once
        // as an object and once as a string.
        Write(level, (string?)null);

        Assert.Equal([(level, null), (level, null)], sink.Entries.Select(e => (e.Level, e.RawMessage)));
    }

    [Fact]
    public void ObjectsAndTextsArePassedOnUnchanged()
    {
        using var sink = new MemoryLogSink(currentFlowOnly: true);
        TechDebug.Log(42);
        // The leading spaces, the colour tag and the final line break must all survive.
        TechDebug.LogWarning("  [Chat] <color=red>as is</color>\n");
        TechDebug.LogError(string.Empty);

        Assert.Equal(
            [(LogLevel.Information, "42"), (LogLevel.Warning, "  [Chat] <color=red>as is</color>\n"), (LogLevel.Error, "")],
            sink.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public async Task InterpolatedLineIsMaskedAndBuiltOnlyWhenASinkKeepsIt()
    {
        const string frame = """{"token":"svc-secret","message":"hi"}""";
        // Created inside another task, this sink belongs to that flow. It is open while the lines
        // below are logged but keeps none of them, so an open sink alone must not cause a line to
        // be built.
        var other = await Task.Run(() => new MemoryLogSink(currentFlowOnly: true));
        try
        {
            TechDebug.Log($"[Chat] '1' OnMessageText! {Mask(frame)}");
            TechDebug.LogWarning($"[Chat] {Mask(frame)}");
            TechDebug.LogError($"[Chat] {Mask(frame)}");
            Assert.Equal(0, _masked);
            Assert.Empty(other.Entries);
        }
        finally
        {
            other.Dispose();
        }

        using var sink = new MemoryLogSink(currentFlowOnly: true);
        TechDebug.Log($"[Chat] '1' OnMessageText! {Mask(frame)}");
        TechDebug.LogError($"[Chat] {Mask(frame)}");

        // Two lines with one hole each: a hole is evaluated once per kept line, not again when the
        // message is read.
        Assert.Equal(2, _masked);
        Assert.Equal(
            [(LogLevel.Information, """[Chat] '1' OnMessageText! {"token":"***","message":"hi"}"""), (LogLevel.Error, """[Chat] {"token":"***","message":"hi"}""")],
            sink.Entries.Select(e => (e.Level, e.Message)));
    }

    private string Mask(string text)
    {
        _masked++;
        return SecretMask.MaskSecrets(text);
    }

    private static void Write(LogLevel level, object? message)
    {
        switch (level)
        {
            case LogLevel.Information: TechDebug.Log(message); break;
            case LogLevel.Warning: TechDebug.LogWarning(message); break;
            default: TechDebug.LogError(message); break;
        }
    }

    private static void Write(LogLevel level, string? message)
    {
        switch (level)
        {
            case LogLevel.Information: TechDebug.Log(message); break;
            case LogLevel.Warning: TechDebug.LogWarning(message); break;
            default: TechDebug.LogError(message); break;
        }
    }

    private sealed class TextOfNone
    {
        /// <summary>
        /// An object that is there but has no text must be logged like a null.
        /// </summary>
        public override string? ToString() => null;
    }
}
