using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Reliability.Tests.SettingsSaves;

/// <summary>
/// One settings file saved from two threads at once, through one store or through a store each (as
/// two processes would), while a third thread reads the file back.
/// </summary>
public sealed class TwoWritersTests : IDisposable
{
    private const int Rounds = 200;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-writers-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySaveOfTwoThreadsSucceedsAndTheFileNeverGoesBackToAnOlderSave(int stores)
    {
        var path = Path.Combine(_folder, "settings.json");
        // Made before any save, so that neither of two stores holds the other's key.
        var storeOf = new Dictionary<string, SettingsStore> { ["a"] = new(path) };
        storeOf["b"] = stores == 1 ? storeOf["a"] : new SettingsStore(path);
        using var log = new MemoryLogSink();
        var failedSaves = 0;
        var done = 0;
        var faults = new List<string>();

        var writers = new[] { "a", "b" }.Select(key => new Thread(() =>
        {
            var store = storeOf[key];
            for (var round = 1; round <= Rounds; round++)
            {
                store.SetInt(key, round);
                store.SetString(key + "-payload", Payload(round));
                if (!store.Save()) Interlocked.Increment(ref failedSaves);
            }
            Interlocked.Increment(ref done);
        })).ToList();
        // A store's saves take turns, each writing the values as they were when its turn came: a
        // round the file holds never goes back to an older one.
        var reader = new Thread(() =>
        {
            var last = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
            for (var reads = 0; Volatile.Read(ref done) < 2 && reads < 100_000; reads++)
            {
                if (!File.Exists(path)) continue;
                var seen = new SettingsStore(path);
                foreach (var key in last.Keys.Where(seen.HasKey))
                {
                    var round = seen.GetInt(key);
                    if (round < last[key]) lock (faults) faults.Add($"{key} went back from round {last[key]} to {round}");
                    last[key] = round;
                }
            }
        });

        foreach (var thread in writers.Append(reader)) thread.Start();
        foreach (var thread in writers.Append(reader)) Assert.True(thread.Join(Patience), "a thread did not finish");

        Assert.Equal(0, failedSaves);
        Assert.Empty(faults);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains(path, StringComparison.Ordinal));
        var saved = new SettingsStore(path);
        Assert.Equal(Payload(Rounds), saved.GetString(saved.HasKey("b") ? "b-payload" : "a-payload"));
        if (stores == 1) Assert.Equal((Rounds, Rounds), (saved.GetInt("a"), saved.GetInt("b")));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    private static string Payload(int round) =>
        string.Concat(Enumerable.Repeat(round.ToString(CultureInfo.InvariantCulture) + ";", 2000));
}
