/*
 * Writes settings through one store and reads them back through another on the same file, since
 * the first could answer from memory. Beside the plain round trip, the tests cover a save broken
 * off before the rename, files that cannot be read, floats and strings that are hard to write as
 * JSON, and the engine's own saves on a frame and on Dispose. One test sets the static hook
 * AtomicFile.BeforeReplace, hence the process-wide collection and the reset in Dispose.
 */
using Pellory.Engine.Log;
using Pellory.Engine.Settings;

namespace Pellory.Engine.Tests;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellory-settings-").FullName;

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        // Cleared here too, so that a test failing halfway does not leave its hook to the tests
        // that follow.
        AtomicFile.BeforeReplace = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("AnalyticsAppStart-1234", 3);
        store.SetFloat("volume", 0.25f);
        // Text that looks like a date must come back as the same text, not parsed and written
        // anew.
        store.SetString("LastConnectedChatGuild_1123", "12/26/2026 02:51:41");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reloaded = new SettingsStore(FilePath);
        Assert.Equal(3, reloaded.GetInt("AnalyticsAppStart-1234"));
        Assert.Equal(0.25f, reloaded.GetFloat("volume"));
        Assert.Equal("12/26/2026 02:51:41", reloaded.GetString("LastConnectedChatGuild_1123"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(1, reloaded.GetInt("AnalyticsAppEnabled-1234", 1));
        // The key exists but holds a float; asking for an int gives the default, not 0.25 cut down
        // to 0.
        Assert.Equal(-1, reloaded.GetInt("volume", -1));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFile()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("count", 1);
        store.Save();
        var before = File.ReadAllText(FilePath);
        // The exception comes when the new content is in the temporary file but has not yet
        // replaced the old one.
        AtomicFile.BeforeReplace = path =>
        {
            if (path == FilePath) throw new IOException("power lost");
        };

        using var log = new MemoryLogSink(currentFlowOnly: true);
        store.SetInt("count", 2);
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("count"));
        Assert.True(log.Contains("could not be saved", LogLevel.Error));

        AtomicFile.BeforeReplace = null;
        // The failed save keeps the change pending, so this one writes 2 without the value being
        // set again.
        Assert.True(store.Save());
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("count"));
    }

    /// <summary>
    /// In order: broken JSON, a root that is no object, a bare number instead of an object naming
    /// its type, a value of the wrong type, a null, a number beyond the range of float, and a key
    /// given twice.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"count\": 5}")]
    [InlineData("{\"count\": {\"int\": \"five\"}}")]
    [InlineData("{\"count\": {\"int\": null}}")]
    [InlineData("{\"count\": {\"float\": 1e400}}")]
    [InlineData("{\"count\": {\"int\": 1}, \"count\": {\"int\": 2}}")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string contents)
    {
        File.WriteAllText(FilePath, contents);
        using var log = new MemoryLogSink(currentFlowOnly: true);

        var store = new SettingsStore(FilePath);

        Assert.False(store.HasKey("count"));
        Assert.True(log.Contains("set aside", LogLevel.Warning));
        // The unreadable file is kept under a new name with its content unchanged, and its old
        // path is free for the next save.
        var aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        store.SetInt("count", 9);
        store.Save();
        Assert.Equal(9, new SettingsStore(FilePath).GetInt("count"));
    }

    /// <summary>
    /// JSON numbers have no form for these three values.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatWithoutAFormInTheFileIsRefusedAndLaterSavesGoOn(float value)
    {
        var store = new SettingsStore(FilePath);
        store.SetFloat("volume", 0.5f);

        // The value is refused when it is set, before it is stored: the earlier 0.5 stays, and the
        // next save does not trip over it.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));

        Assert.True(store.Save());
        Assert.Equal(0.5f, new SettingsStore(FilePath).GetFloat("volume"));
    }

    /// <summary>
    /// D83C and DF89 in this order are the two halves of 🎉, an ordinary pair that needs no escape
    /// check. The third case holds them the wrong way round, so each counts as alone. A null escape
    /// means that only the value read back is checked.
    /// </summary>
    public static TheoryData<string, string, string?> ExactStrings => new()
    {
        // key, value, the escape the file holds for a unit without its other half (which has no UTF-8 form)
        { "nickname", "a\uD83Cb", "\\uD83C" },
        { "nickname", "\uDF89x", "\\uDF89" },
        { "nickname", "\uDF89\uD83C", "\\uDF89\\uD83C" },
        { "nickname", "cut\uD83C", "\\uD83C\"" },
        { "key\uD800", "v", "\\uD800" },
        { "이름", "벨로리 🎉", null },
        { "c", "\"\\/\b\f\n\r\t\u0001\u0000\u007F\u2028", null },
        { "", "", null },
    };

    [Theory]
    [MemberData(nameof(ExactStrings))]
    public void AStringReadsBackExactlyAfterARestart(string key, string value, string? escape)
    {
        // No frame is run, so it is the Dispose at the end of this block that saves.
        using (var engine = GameEngine.CreateHeadless(folder: _folder))
        {
            engine.Settings.SetString(key, value);
            engine.Settings.SetInt("count", 3);
        }

        // Opened after the first engine has gone, so it holds only what the restart logs; an empty
        // log shows that the file was read without being set aside.
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var restarted = GameEngine.CreateHeadless(folder: _folder);

        Assert.Equal(value, restarted.Settings.GetString(key, "missing"));
        Assert.Equal(3, restarted.Settings.GetInt("count"));
        Assert.Empty(log.Entries);
        if (escape is not null) Assert.Contains(escape, File.ReadAllText(restarted.Settings.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void EngineSavesChangedSettingsAtTheEndOfTheFrame()
    {
        using var engine = GameEngine.CreateHeadless();
        engine.Settings.SetString("name", "벨로리");
        engine.Tick();

        // The engine is still alive here, so the value can only have reached the file through the
        // frame, not through Dispose.
        Assert.Equal("벨로리", new SettingsStore(engine.Settings.FilePath).GetString("name"));
    }
}
