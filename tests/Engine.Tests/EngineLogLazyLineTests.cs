/*
 * Checks that an interpolated log line evaluates its holes only if a sink takes the line, and that
 * a built line equals the ordinary interpolated string. Counted tallies evaluated holes and Throws
 * fails the test if one runs at all. The constructor removes the console sink, which would
 * otherwise be one more sink to keep lines, and Dispose puts a console sink and the culture back.
 * Each test brings its own sinks and must remove them, since the log's sinks are shared by the
 * whole process.
 */
using System.Globalization;
using Pellory.Engine.Log;

namespace Pellory.Engine.Tests;

/// <summary>
/// Interpolated lines are built only when a sink keeps their level. These tests take the console
/// sink away for their length, so they run apart from every other test.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineLogLazyLineTests : IDisposable
{
    /// <summary>
    /// Captured before the constructor body runs, so it is the culture from before the test changed
    /// it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private int _holesEvaluated;

    public EngineLogLazyLineTests() => EngineLog.RemoveConsole();

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        EngineLog.AddSink(new ConsoleLogSink());
    }

    /// <summary>
    /// Pairs of line level and sink minimum, covering lines below, at and above the minimum.
    /// </summary>
    public static TheoryData<LogLevel, LogLevel> LevelsAgainstSinkMinimum => new()
    {
        { LogLevel.Information, LogLevel.Warning },
        { LogLevel.Warning, LogLevel.Warning },
        { LogLevel.Error, LogLevel.Warning },
        { LogLevel.Exception, LogLevel.Warning },
        { LogLevel.Information, LogLevel.Information },
        { LogLevel.Exception, LogLevel.Exception },
        { LogLevel.Error, LogLevel.Exception },
    };

    [Theory]
    [MemberData(nameof(LevelsAgainstSinkMinimum))]
    public void LineIsBuiltOnlyWhenASinkKeepsItsLevelAndReadsAsTheSameStringWould(LogLevel level, LogLevel sinkMinimum)
    {
        // A culture whose numbers differ from the invariant one shows the line is formatted as $"..." formats.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var sink = new LevelSink(sinkMinimum);
        EngineLog.AddSink(sink);
        try
        {
            var failure = new InvalidOperationException("boom");
            var value = 1234.5;
            // In de-DE, 1234.5 as N1 is "1.234,5", padded on the left to 10 characters; the Korean
            // word is padded on the right to 4, and null adds nothing. Building this string
            // already runs Counted once, hence the reset below.
            var expected = $"[Test] {value,10:N1}|{Counted("안녕"),-4}|{(object?)null}|{"span".AsSpan()}";
            _holesEvaluated = 0;

            // The interpolation is written out in each call because passing the expected variable
            // would hand over a finished string and test nothing about lazy building.
            switch (level)
            {
                case LogLevel.Information: EngineLog.Info($"[Test] {value,10:N1}|{Counted("안녕"),-4}|{(object?)null}|{"span".AsSpan()}"); break;
                case LogLevel.Warning: EngineLog.Warning($"[Test] {value,10:N1}|{Counted("안녕"),-4}|{(object?)null}|{"span".AsSpan()}"); break;
                case LogLevel.Error: EngineLog.Error($"[Test] {value,10:N1}|{Counted("안녕"),-4}|{(object?)null}|{"span".AsSpan()}"); break;
                default: EngineLog.Exception(failure, $"[Test] {value,10:N1}|{Counted("안녕"),-4}|{(object?)null}|{"span".AsSpan()}"); break;
            }

            // The same comparison as LevelSink.Accepts, so it depends on the numeric order of
            // LogLevel. An Information line against a Warning minimum must leave the counter at 0
            // and the sink empty.
            var kept = level >= sinkMinimum;
            Assert.Equal(kept ? 1 : 0, _holesEvaluated);
            Assert.Equal(kept ? [(level, expected)] : [], sink.Entries.Select(e => (e.Level, e.Message)));
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
    }

    [Fact]
    public async Task NoHoleRunsWhileNoSinkKeepsTheLineFromThisFlow()
    {
        // A flow sink made in another flow keeps only that flow's lines.
        var other = await Task.Run(() => new MemoryLogSink(currentFlowOnly: true));
        try
        {
            // With the console gone and the only sink bound to another flow, no level check can
            // succeed for this flow.
            Assert.False(EngineLog.IsEnabled(LogLevel.Information));
            EngineLog.Info($"never built {Throws()}");
            EngineLog.Error($"never built {Throws()}");
            EngineLog.Exception(new InvalidOperationException(), $"never built {Throws()}");
            Assert.Empty(other.Entries);

            // A plain string is still handed on whole: nothing was built for it.
            EngineLog.Info("plain");
            Assert.Empty(other.Entries);
        }
        finally
        {
            other.Dispose();
        }

        using var mine = new MemoryLogSink(currentFlowOnly: true);
        // A sink made in this flow turns the same check to true, and now the hole has to run.
        Assert.True(EngineLog.IsEnabled(LogLevel.Information));
        EngineLog.Info($"built {Counted(7)}");
        Assert.Equal(["built 7"], mine.Messages());
    }

    [Fact]
    public void MessageOfNoneStaysNone()
    {
        using var sink = new MemoryLogSink(currentFlowOnly: true);
        EngineLog.Info(null);
        EngineLog.Error(null);

        // The raw message keeps the null, while the text views read it as an empty string, so
        // searching and printing such an entry still work.
        Assert.Equal([null, null], sink.Entries.Select(e => e.RawMessage));
        Assert.Equal(["", ""], sink.Entries.Select(e => e.Message));
        Assert.Equal(["", ""], sink.Messages());
        Assert.False(sink.Contains("x"));
        Assert.Equal("[Information] ", sink.Entries[0].ToString());
    }

    private T Counted<T>(T value)
    {
        _holesEvaluated++;
        return value;
    }

    /// <summary>
    /// The return type lets the call stand in a hole; reaching it throws out of the log call and
    /// fails the test.
    /// </summary>
    private static string Throws() => throw new InvalidOperationException("A hole of a line that no sink keeps was evaluated.");

    /// <summary>Keeps lines of <paramref name="minimum"/> and worse, as a sink with a level filter would.</summary>
    private sealed class LevelSink(LogLevel minimum) : ILogSink
    {
        private readonly List<LogEntry> _entries = [];

        public IReadOnlyList<LogEntry> Entries => _entries;

        public bool Accepts(LogLevel level) => level >= minimum;

        public void Write(in LogEntry entry) => _entries.Add(entry);
    }
}
