/*
 * Makes saves of the settings file fail, overlap or leave temporary files behind, and checks the
 * file, the log and the times of the tries. The constructor sets the static hook
 * AtomicFile.BeforeReplace, which runs once the temporary file is written and before it replaces
 * the target; it notes each try in _tries and throws while _diskFull is set. Tests flip that flag,
 * step the engine on a fake clock and read the file back through a new store. As the hook is
 * shared by the process, the class joins the process-wide collection and Dispose clears it.
 */
using Microsoft.Extensions.Time.Testing;
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Engine.Tests;

/// <summary>Saves that fail, and saves from two threads at once.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsSaveFailureTests : IDisposable
{
    /// <summary>
    /// Time moved per engine frame; ten frames make a second, so each back-off delay falls on a
    /// frame.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(100);

    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-failure-").FullName;
    private readonly FakeTimeProvider _time = new();
    private readonly List<TimeSpan> _tries = [];
    /// <summary>
    /// Read by the hook at each try, so a change takes effect from the next one.
    /// </summary>
    private bool _diskFull;

    public SettingsSaveFailureTests()
    {
        // Every try of the settings file is noted at its time; while the disk is "full" it fails after the temporary file was written.
        var start = _time.GetUtcNow();
        AtomicFile.BeforeReplace = path =>
        {
            // The hook is called for other files as well; their writes must neither be counted nor
            // fail.
            if (path != FilePath) return;
            _tries.Add(_time.GetUtcNow() - start);
            if (_diskFull) throw new IOException("No space left on device");
        };
    }

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheEngineRetriesAFailingSaveWithABackOffAndLogsTheFailureOnceAndTheRecoveryOnce()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = new GameEngine(new EngineOptions { Time = _time, DataFolder = Path.Combine(_folder, "data"), SettingsPath = FilePath });
        engine.Settings.SetInt("count", 1);
        // This save succeeds: it becomes _tries[0] and leaves 1 in the file as the value that the
        // failures below must not harm.
        engine.Tick();
        _diskFull = true;
        engine.Settings.SetInt("count", 2);

        // Ten minutes of frames on a full disk.
        for (var frame = 0; frame < 6000; frame++)
        {
            _time.Advance(Frame);
            engine.Tick();
        }

        // Skipping the successful first try, each failed one is paired with the next to get the
        // delay between them. Delays double from 1 to 32 seconds, and the following 64 is capped
        // at 60.
        var gaps = _tries.Skip(1).Zip(_tries.Skip(2), (before, after) => Math.Round((after - before).TotalSeconds)).ToArray();
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60, 60, 60, 60, 60, 60], gaps[..13]);
        Assert.All(gaps[13..], gap => Assert.Equal(60, gap));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("could not be saved", StringComparison.Ordinal));
        // Each failed try had already written its temporary file, so it must also have removed it.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("count"));

        // Space again: the next due try saves, says so once, and the store is clean.
        _diskFull = false;
        var triesBefore = _tries.Count;
        // 1200 frames are 120 seconds, longer than the largest delay, so a try is sure to fall
        // due. Just one more is counted, as nothing is left to save once it succeeds.
        for (var frame = 0; frame < 1200; frame++)
        {
            _time.Advance(Frame);
            engine.Tick();
        }

        Assert.Equal(triesBefore + 1, _tries.Count);
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("count"));
        // The first try of the test succeeded, so the failed ones number one less than the tries.
        Assert.Single(log.Messages(LogLevel.Information), m => m.Contains("saved to", StringComparison.Ordinal) && m.Contains($"again, after {triesBefore - 1} failed tries", StringComparison.Ordinal));

        // A new run of failures is logged again, once, and starts from the shortest delay.
        _diskFull = true;
        engine.Settings.SetInt("count", 3);
        _tries.Clear();
        // Forty frames are four seconds: the tries fall at 0.1, 1.1 and 3.1 seconds, and the next
        // would come at 7.1.
        for (var frame = 0; frame < 40; frame++)
        {
            _time.Advance(Frame);
            engine.Tick();
        }
        // The log still holds the error of the first run of failures, so the second run adds
        // exactly one.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("could not be saved", StringComparison.Ordinal)));
        Assert.Equal(3, _tries.Count); // at once, after 1 s and after 2 more
    }

    [Fact]
    public void ASaveAskedForDuringTheBackOffTriesAtOnceAndTheEngineSavesWhenItStops()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        // Not in a using statement, because disposing of the engine is itself the step under test.
        var engine = new GameEngine(new EngineOptions { Time = _time, DataFolder = Path.Combine(_folder, "data"), SettingsPath = FilePath });
        _diskFull = true;
        engine.Settings.SetString("name", "벨로리");
        engine.Tick();

        // The clock never moves in this test, so neither this try nor the one on Dispose can come
        // from a delay running out.
        Assert.False(engine.Settings.Save());
        Assert.Equal(2, _tries.Count);
        _diskFull = false;
        engine.Dispose();

        Assert.Equal(3, _tries.Count);
        Assert.Equal("벨로리", new SettingsStore(FilePath).GetString("name"));
        // The frame and the explicit Save both failed, yet one run of failures is logged once.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TwoThreadsSavingAtOnceBothAlwaysSucceedAndTheFileEndsWithTheNewestValues()
    {
        const int Rounds = 400;
        var store = new SettingsStore(FilePath);
        // Listens to all flows, as an error would be logged on a writer's thread and not on this
        // one.
        using var log = new MemoryLogSink();
        var failed = 0;
        // Each thread counts up its own key, so both must end at 400. A save that put an older
        // snapshot over a newer one could leave one of them lower.
        var writers = new[] { "a", "b" }.Select(key => new Thread(() =>
        {
            for (var round = 1; round <= Rounds; round++)
            {
                store.SetInt(key, round);
                if (!store.Save()) Interlocked.Increment(ref failed);
            }
        })).ToArray();

        foreach (var writer in writers) writer.Start();
        // The time limit turns a deadlock between the two saves into a failed test instead of a
        // hang.
        foreach (var writer in writers) Assert.True(writer.Join(TimeSpan.FromMinutes(2)), "a writer did not finish");

        Assert.Equal(0, failed);
        Assert.Empty(log.Messages(LogLevel.Error));
        var saved = new SettingsStore(FilePath);
        Assert.Equal((Rounds, Rounds), (saved.GetInt("a"), saved.GetInt("b")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void TemporaryFilesThatACrashLeftAreRemovedAtStartAndThoseOfAWriteUnderWayStay()
    {
        File.WriteAllText(FilePath, """{"count": {"int": 4}}""");
        var crashed = Path.Combine(_folder, "settings.json.0123456789abcdef0123456789abcdef.tmp");
        var oldName = Path.Combine(_folder, "settings.json.tmp");
        // Named like the crashed one but left with a fresh write time, so only its age tells that
        // it may still be in use.
        var underWay = Path.Combine(_folder, "settings.json.fedcba9876543210fedcba9876543210.tmp");
        // Old enough to go, but it belongs to a different target file, which this store must leave
        // alone.
        var otherFile = Path.Combine(_folder, "device-id.0123456789abcdef0123456789abcdef.tmp");
        foreach (var file in new[] { crashed, oldName, underWay, otherFile }) File.WriteAllText(file, "{");
        // Five seconds past the age limit, so that the files count as leftovers beyond doubt.
        var old = DateTime.UtcNow - AtomicFile.LeftoverAge - TimeSpan.FromSeconds(5);
        foreach (var file in new[] { crashed, oldName, otherFile }) File.SetLastWriteTimeUtc(file, old);

        // Constructing the store does the cleaning, and the settings file itself still loads.
        Assert.Equal(4, new SettingsStore(FilePath).GetInt("count"));

        Assert.Equal([otherFile, FilePath, underWay], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));
    }
}
