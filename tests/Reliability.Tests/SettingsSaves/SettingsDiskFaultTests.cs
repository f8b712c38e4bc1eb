/*
 * Runs a real GameEngine on a fake clock against a settings folder whose writes fail for ten
 * minutes. Each test supplies only the actions that break and mend its disk, by folder mode, by
 * remounting or by filling a small filesystem, and RunThroughOutage does the rest. It checks that
 * the old file survives, that one error is logged for the whole outage and that the newest values
 * are on disk after the mending. Tests that need a mount are skipped where the run may not make
 * one.
 */
using System.Globalization;
using System.Runtime.Versioning;
using Microsoft.Extensions.Time.Testing;
using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Reliability.Tests.SettingsSaves;

/// <summary>
/// The engine's end-of-frame saves on a disk that refuses them: a read-only folder and a full
/// filesystem. Ten minutes of frames on the fake clock; then the disk takes writes again.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SettingsDiskFaultTests : IDisposable
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan Outage = TimeSpan.FromMinutes(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-disk-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 31, 3, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        // Deleting entries needs write permission on the folder that holds them, so the modes are
        // restored here and in each subfolder before the recursive delete.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var folder in Directory.GetDirectories(_folder)) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void InAReadOnlyFolderTheFailureIsLoggedOnceThenTheSaveLandsWhenTheFolderTakesWritesAgain()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "settings")).FullName;
        const UnixFileMode Writable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(folder, ReadOnly);
        // The mode alone proves nothing, since root writes regardless of it, so a real write
        // decides which way the disk is broken.
        if (ModeStopsWrites(folder))
        {
            RunThroughOutage(folder, breakDisk: () => File.SetUnixFileMode(folder, ReadOnly), mendDisk: () => File.SetUnixFileMode(folder, Writable));
            return;
        }

        // A user whom modes do not stop (root): a filesystem mounted read-only stops everyone.
        File.SetUnixFileMode(folder, Writable);
        using var scratch = ScratchFilesystem.TryMount(1 << 20, out var whyNot);
        if (scratch is null) Assert.Skip($"A folder's mode does not stop this user's writes, and {whyNot}.");
        RunThroughOutage(scratch.Path, breakDisk: () => scratch.SetReadOnly(true), mendDisk: () => scratch.SetReadOnly(false));
    }

    [Fact]
    public void OnAFullDiskAFailedSaveLeavesNoTemporaryFileAndTheOldSettingsWhole()
    {
        using var scratch = ScratchFilesystem.TryMount(64 * 1024, out var whyNot);
        if (scratch is null) Assert.Skip($"No tiny filesystem to fill: {whyNot}.");
        var filler = Path.Combine(scratch.Path, "filler");
        long spaceWhileFull = 0;

        RunThroughOutage(
            scratch.Path,
            breakDisk: () =>
            {
                // Leave about 16 KiB: the old settings file stays, the new one (about 40 KiB) cannot be written.
                File.WriteAllBytes(filler, new byte[Math.Max(0, scratch.AvailableBytes - 16 * 1024)]);
                // Measured after the filler is written. A partial or temporary file left behind by
                // a failed save would take space, and whileBroken would then read a smaller
                // number.
                spaceWhileFull = scratch.AvailableBytes;
            },
            mendDisk: () => File.Delete(filler),
            whileBroken: () => Assert.Equal(spaceWhileFull, scratch.AvailableBytes));
    }

    /// <summary>
    /// Saves a first value, breaks the disk, changes the value (with a payload of about 40 KiB) and
    /// runs ten minutes of frames, then mends the disk and runs another minute and a half.
    /// </summary>
    private void RunThroughOutage(string folder, Action breakDisk, Action mendDisk, Action? whileBroken = null)
    {
        var path = Path.Combine(folder, "settings.json");
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var engine = new GameEngine(new EngineOptions { Time = _clock, DataFolder = Path.Combine(_folder, "data"), SettingsPath = path });
        try
        {
            engine.Settings.SetInt("round", 1);
            // The save happens within the tick, which is why the file can be read on the next
            // line.
            engine.Tick();
            var saved = File.ReadAllText(path);

            breakDisk();
            engine.Settings.SetInt("round", 2);
            // Two characters repeated 20 * 1024 times make 40,960, the length checked after the
            // file is read again.
            engine.Settings.SetString("payload", string.Concat(Enumerable.Repeat("2;", 20 * 1024)));
            RunFor(engine, Outage);

            // The outage spans 6,000 frames, yet only one error may be logged, however often the
            // save is tried again.
            Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            Assert.Equal(saved, File.ReadAllText(path));
            whileBroken?.Invoke();

            mendDisk();
            RunFor(engine, TimeSpan.FromSeconds(90));

            // A fresh store reads the file itself, so the values cannot come from the engine's
            // memory.
            var reread = new SettingsStore(path);
            Assert.Equal(2, reread.GetInt("round"));
            Assert.Equal(40 * 1024, reread.GetString("payload").Length);
            Assert.Single(log.Messages(LogLevel.Information), m => m.Contains("again, after", StringComparison.Ordinal));
            // Counts errors of every kind over the whole run, so the mending must not have added
            // one.
            Assert.Single(log.Messages(LogLevel.Error));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            // On a passing run this is the second call, so mendDisk must bear repeating;
            // File.Delete, for one, does nothing when the file is gone. After a failed assertion
            // it mends the disk before the engine is disposed.
            mendDisk();
            engine.Dispose();
        }
    }

    private void RunFor(GameEngine engine, TimeSpan span)
    {
        // The quotient is a double: ten minutes give 6,000 frames and 90 seconds give 900. A span
        // that is no multiple of Frame is rounded up, so 250 ms would run three frames.
        for (var frames = span / Frame; frames > 0; frames--)
        {
            // The clock moves first, so each tick sees the new time.
            _clock.Advance(Frame);
            engine.Tick();
        }
    }

    /// <summary>
    /// Tries to create an empty file under a unique name and removes it if that works. Only a
    /// denied write counts as stopped; any other failure passes on to the test.
    /// </summary>
    private static bool ModeStopsWrites(string folder)
    {
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
