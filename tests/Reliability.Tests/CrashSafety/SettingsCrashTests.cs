/*
 * Checks that a settings file survives its writer being killed at arbitrary moments. Each of the
 * 20 rounds starts a child process that saves to the same path, waits for its first save, lets it
 * run a few milliseconds more and kills it. The test then opens the file with a SettingsStore and
 * requires one complete save, no older than the one read before. The file is carried from one kill
 * to the next, so the rounds must run in order.
 */
using System.Diagnostics;
using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Reliability.Tests.CrashSafety;

/// <summary>A child process saving settings in a loop, killed in the middle of its saves.</summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Kills = 20;
    private const int Seed = 4242;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void KilledTwentyTimesMidSaveTheFileAlwaysReadsBackAsOneWholeSave()
    {
        var path = Path.Combine(_folder, "settings.json");
        var random = new Random(Seed);
        var lastRound = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            // The upper end is exclusive, so delays run from 1 to 39 ms, and the fixed seed
            // repeats the same series.
            var delay = random.Next(1, 40);
            RunAndKill(path, TimeSpan.FromMilliseconds(delay));

            // The sink must exist before the store, which reads the file while being constructed.
            using var log = new MemoryLogSink(currentFlowOnly: true);
            var store = new SettingsStore(path);
            var context = $"seed {Seed}, kill {kill} after {delay} ms";
            Assert.False(log.Contains("could not be read"), $"{context}: the file was unreadable");
            Assert.Empty(Directory.GetFiles(_folder, "settings.json.corrupt-*"));

            // One whole save: its round and its payload agree, and it is not older than the last one read.
            var round = store.GetInt("round");
            var payload = store.GetString("payload");
            // The first pass needs at least round 1. Later, after reading round 57, another 57
            // passes and 56 fails.
            Assert.True(round >= Math.Max(1, lastRound), $"{context}: round {round} after round {lastRound}");
            Assert.True(payload.Length > 60_000, $"{context}: payload of {payload.Length} chars");
            // Round 12 must give a payload like 12;12;12; and so on. Trimming the last semicolon
            // avoids an empty final part, and a part from another save would carry a different
            // number.
            Assert.All(payload.TrimEnd(';').Split(';'), part => Assert.Equal(round.ToString(CultureInfo.InvariantCulture), part));
            lastRound = round;
        }
    }

    /// <summary>Starts the writer on <paramref name="path"/>, lets it save for <paramref name="after"/> past its first save, then kills it.</summary>
    private static void RunAndKill(string path, TimeSpan after)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        // Uses the host named by the environment if there is one, otherwise the dotnet found on
        // the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The settings writer did not start.");
        try
        {
            // Read asynchronously so the wait can time out. The delay starts only after this line,
            // so process start-up does not eat into it.
            var ready = child.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(Patience), "The settings writer did not report its first save.");
            Assert.Equal("ready", ready.Result);
            Thread.Sleep(after);
            // A writer that ended by itself was not killed mid-save, so the round would prove
            // nothing.
            if (child.HasExited) Assert.Fail("The settings writer stopped by itself: " + child.StandardError.ReadToEnd());
        }
        finally
        {
            // Runs after a failed assertion too, so no writer is left behind. Waiting for the exit
            // ensures that nothing is still saving when the file is read.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(Patience), "The settings writer did not end when killed.");
        }
    }
}
