/*
 * Mutates the text of a properly saved settings file and opens a SettingsStore on each result. A
 * store must either move the file aside, warn and start empty, or accept it, which is allowed only
 * for a JSON object. In both cases the test then changes a value, saves, and opens a second store
 * to compare what was kept. The callbacks share one temporary folder, which is emptied before each
 * text and deleted on disposal.
 */
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>Spoiled settings files met at start-up.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-input-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASpoiledSettingsFileIsSetAsideWithAWarningOrReadAndSavedAgainWhole()
    {
        var path = Path.Combine(_folder, "settings.json");
        // Writes integers, a float and strings, one of them holding quoted JSON, so the mutations
        // can hit different value kinds and escapes.
        var written = new SettingsStore(path);
        written.SetInt("AnalyticsAppStart-1234", 3);
        written.SetInt("AnalyticsAppEnabled-1234", 1);
        written.SetFloat("volume", 0.25f);
        written.SetString("LastConnectedChatGuild_1123", "12/26/2026 02:51:41");
        written.SetString("Analytics_FirstInfo", """{"version":"1.0.0","uid_first_login":7,"device_first_login":[7]}""");
        Assert.True(written.Save());
        var text = File.ReadAllText(path);

        using var log = new MemoryLogSink(currentFlowOnly: true);
        new Mutator(seed: 7301).Run(text, 300, spoiled =>
        {
            // Files set aside for an earlier text would otherwise be counted against this one.
            foreach (var file in Directory.GetFiles(_folder)) File.Delete(file);
            File.WriteAllText(path, spoiled);
            log.Clear();

            var store = new SettingsStore(path);

            // One file means refused and none means read; two or more land in the else branch and
            // fail its emptiness check.
            var asides = Directory.GetFiles(_folder, "settings.json.corrupt-*");
            if (asides.Length == 1)
            {
                // Refused: kept whole beside the file for a look, said so, and the store starts empty.
                Assert.Equal(spoiled, File.ReadAllText(asides[0]));
                Assert.False(File.Exists(path));
                Assert.True(log.Contains("could not be read", LogLevel.Warning));
                Assert.False(store.HasKey("AnalyticsAppStart-1234") || store.HasKey("volume"));
            }
            else
            {
                Assert.Empty(asides);
                Assert.True(JsonText.IsObject(spoiled), "a file that is no JSON object was read");
            }

            // Whatever was read is saved whole again and reads back the same.
            store.SetInt("AnalyticsAppStart-1234", store.GetInt("AnalyticsAppStart-1234") + 1);
            // With the stored 3 intact, 4 is saved here. After a refusal the path is vacant, and
            // this save creates the file anew.
            Assert.True(store.Save());
            var again = new SettingsStore(path);
            Assert.Equal(store.GetInt("AnalyticsAppStart-1234"), again.GetInt("AnalyticsAppStart-1234"));
            // Both sides use the same fallback, so a key lost to the spoiling compares equal,
            // while one lost only in saving shows up.
            Assert.Equal(store.GetFloat("volume", -1), again.GetFloat("volume", -1));
            Assert.Equal(store.GetString("LastConnectedChatGuild_1123", "none"), again.GetString("LastConnectedChatGuild_1123", "none"));
            Assert.Equal(store.GetString("Analytics_FirstInfo", "none"), again.GetString("Analytics_FirstInfo", "none"));
            // Subtracts the file set aside by the first store; anything left would mean the second
            // store refused what was just saved.
            Assert.Empty(Directory.GetFiles(_folder, "settings.json.corrupt-*").Except(asides));
        });
    }
}
