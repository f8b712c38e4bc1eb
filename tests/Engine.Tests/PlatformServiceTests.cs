/*
 * Exercises the services an engine offers in place of a device's own: notifications, device
 * identity and settings, link opening, the Android bridge, crash reports, sprite atlases and
 * quitting. Each test creates its own engine and reaches the service through it. Outside effects
 * are replaced or confined: time comes from a fake clock, launching a link is a delegate, and data
 * that must outlive an engine goes to a temporary folder deleted in a finally block. Log sinks are
 * created before the engine, so they are disposed after it.
 */
using Microsoft.Extensions.Time.Testing;
using Pellory.Engine.Device;
using Pellory.Engine.Log;
using Pellory.Engine.Resources;

namespace Pellory.Engine.Tests;

public class PlatformServiceTests
{
    [Fact]
    public void NotificationsFallDueOnTheEngineClockAndShowABanner()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        // This clock moves only when Advance is called, and deliveries show only after a Tick, so
        // each step below needs both calls.
        var clock = new FakeTimeProvider();
        using var engine = GameEngine.CreateHeadless(clock);
        var notifications = engine.Notifications;
        notifications.Initialize(true);
        var delivered = new List<string>();
        notifications.Delivered += n => delivered.Add(n.CustomData);

        notifications.Schedule("Game Title", "App was minimized", TimeSpan.FromMinutes(1), "minimized");
        notifications.Schedule("Game Title", "Notification body", TimeSpan.FromMinutes(3), "test");
        // One second short of the first notification's minute: nothing may be delivered yet.
        clock.Advance(TimeSpan.FromSeconds(59));
        engine.Tick();
        Assert.Empty(delivered);

        // The clock now stands at exactly 60 seconds, so a notification is due at its time and not
        // only after it.
        clock.Advance(TimeSpan.FromSeconds(1));
        engine.Tick();
        Assert.Equal(["minimized"], delivered);
        Assert.Equal("App was minimized", notifications.Banner?.Text);
        Assert.True(log.Contains("Notification: Game Title - App was minimized", LogLevel.Information));

        // At 1:30 the banner has run out, while the second notification, due at 3:00, is still the
        // only one pending.
        clock.Advance(TimeSpan.FromSeconds(30));
        engine.Tick();
        Assert.Null(notifications.Banner);
        Assert.Equal("test", Assert.Single(notifications.Pending).CustomData);
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--notification-data=opened-from-test" }, "opened-from-test")]
    public void TheOpeningNotificationComesFromTheCommandLine(string[] arguments, string expected)
    {
        using var engine = GameEngine.CreateHeadless(arguments: arguments);
        engine.Notifications.Initialize(true);
        Assert.Equal(expected, engine.Notifications.OpenedFromCustomData);
    }

    [Fact]
    public void ASecondStartOnTheSameFolderKeepsTheDeviceAndItsSettings()
    {
        var folder = Directory.CreateTempSubdirectory("pellory-device-").FullName;
        try
        {
            string first;
            // This engine is disposed before the folder is opened again, so the second one can
            // know the identifier and the setting only from what was stored there.
            using (var engine = GameEngine.CreateHeadless(folder: folder))
            {
                first = engine.Device.UniqueIdentifier;
                engine.Settings.SetInt("AnalyticsAppStart-1234", 1);
            }
            using var again = GameEngine.CreateHeadless(folder: folder);
            // Created without the folder, as the counterexample: its identifier must differ.
            using var other = GameEngine.CreateHeadless();

            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, again.Device.UniqueIdentifier);
            Assert.Equal(1, again.Settings.GetInt("AnalyticsAppStart-1234"));
            Assert.NotEqual(first, other.Device.UniqueIdentifier);
            Assert.False(again.Device.SupportsTextureFormat(TextureFormat.Astc4x4));
            again.Device.SetTextureFormatSupport(TextureFormat.Astc4x4, true);
            Assert.True(again.Device.SupportsTextureFormat(TextureFormat.Astc4x4));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://play.example/store/apps/details?id=com.pellory", true)]
    [InlineData("http://127.0.0.1/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        using var engine = GameEngine.CreateHeadless();
        var launched = new List<string>();
        // Records the address instead of starting a browser, and returns true to report a
        // successful launch.
        engine.UrlOpener.Launch = u =>
        {
            launched.Add(u);
            return true;
        };

        Assert.Equal(opened, engine.UrlOpener.Open(url));
        // The return value alone would not show that a refused address never reached the launcher,
        // so the calls are counted too.
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void TheDesktopAndroidBridgeHasNoActivityAndNamesTheClassItCannotReach()
    {
        using var engine = GameEngine.CreateHeadless();

        Assert.False(engine.Android.IsAvailable);
        Assert.Null(engine.Android.GetCurrentActivity());
        var error = Assert.Throws<PlatformNotSupportedException>(() => engine.Android.FindClass("java.lang.Class"));
        Assert.Contains("\"java.lang.Class\"", error.Message);
        // The exclamation mark only silences the compiler's null check; the setter itself must
        // throw.
        Assert.Throws<ArgumentNullException>(() => engine.Android = null!);
    }

    [Fact]
    public void TheCrashReporterLogsAndAppendsToItsFile()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();

        engine.CrashReporter.RecordException(new InvalidOperationException("first failure"));
        engine.CrashReporter.RecordException(new FormatException("second failure"), "atlas resolution");

        // Both exceptions must be in the one file, which shows that the second record did not
        // overwrite the first.
        var report = File.ReadAllText(engine.CrashReporter.ReportPath);
        Assert.Contains("first failure", report);
        Assert.Contains("atlas resolution", report);
        Assert.Contains("second failure", report);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void AtlasRequestsReachTheRegisteredLoader()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        SpriteAtlas? received = null;

        Assert.False(engine.Atlases.Request("AtlasInGame", atlas => received = atlas));
        Assert.True(log.Contains("no atlas loader is registered", LogLevel.Warning));

        Action<SpriteAtlas?>? held = null;
        // Keeps the callback without calling it, as a loader that works asynchronously would. The
        // request therefore returns true while received is still null, and the atlas arrives only
        // when the test invokes the callback.
        engine.Atlases.AtlasRequested += (tag, callback) => held = callback;
        Assert.True(engine.Atlases.Request("AtlasLobby_Garden_hd", atlas => received = atlas));
        Assert.Null(received);
        held!(new SpriteAtlas("AtlasLobby_Garden_hd"));

        Assert.Equal("AtlasLobby_Garden_hd", received?.Name);
        Assert.True(engine.Atlases.Loaded.ContainsKey("AtlasLobby_Garden_hd"));
    }

    [Fact]
    public void DisposingTheEngineRaisesQuittingOnceAndSavesSettings()
    {
        var folder = Directory.CreateTempSubdirectory("pellory-quit-").FullName;
        try
        {
            // Has no using declaration because the disposal is itself under test and must happen
            // before the assertions.
            var engine = new GameEngine(new EngineOptions { DataFolder = folder });
            var quits = 0;
            engine.Application.Quitting += () => quits++;
            engine.Settings.SetInt("kept", 1);

            // Quit and Dispose are both called, yet the handler may run only once between them.
            engine.Application.Quit();
            engine.Dispose();

            Assert.Equal(1, quits);
            // A new store reads the file afresh, so the value must have reached the disk and not
            // just the engine's memory.
            Assert.Equal(1, new Settings.SettingsStore(engine.Settings.FilePath).GetInt("kept"));
            Assert.NotSame(engine, GameEngine.CurrentOrNull);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
