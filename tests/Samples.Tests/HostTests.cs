using Pellory.Engine.Ui;
using Pellory.Samples.Host;
using Vantor.Auth;
using Vantor.Auth.Feature;
using Vantor.Guild;

namespace Pellory.Samples.Tests;

[Collection(SamplesCollection.Name)]
public sealed class HostTests
{
    [Theory]
    [InlineData(new string[0], SampleScenes.Chat, null, HostOptions.InteractiveFps, null)]
    [InlineData(new[] { "--scene", "2", "--frames", "30", "--screenshot", "shot.png" }, SampleScenes.Notifications, 30, 0, "shot.png")]
    [InlineData(new[] { "--scene", "testnative", "--notification-data=opened" }, SampleScenes.Native, null, HostOptions.InteractiveFps, null)]
    // Port 0 is a free one, as without the option.
    [InlineData(new[] { "--port", "0" }, SampleScenes.Chat, null, HostOptions.InteractiveFps, null)]
    public void TheCommandLineNamesTheSceneTheFramesAndTheScreenshot(string[] args, string scene, int? frames, int targetFps, string? screenshot)
    {
        var options = HostOptions.Parse(args);

        Assert.Equal(scene, options.Scene);
        Assert.Equal(frames, options.Frames);
        // A run with a frame count belongs to a script or a test and is not held to a frame rate.
        Assert.Equal(targetFps, options.TargetFps);
        Assert.Equal(screenshot is null ? null : Path.GetFullPath(screenshot), options.ScreenshotPath);
        Assert.Null(options.ConfigFolder);
        Assert.Equal(0, options.DevServerPort);
        Assert.Equal(args, options.Arguments);
    }

    [Theory]
    [InlineData(new[] { "--scene", "4" }, "Unknown scene '4'")]
    [InlineData(new[] { "--frames", "0" }, "positive whole number")]
    [InlineData(new[] { "--frames", "ten" }, "positive whole number")]
    [InlineData(new[] { "--screenshot" }, "needs a value")]
    [InlineData(new[] { "--scene" }, "Option '--scene' needs a value, and the value is missing.")]
    [InlineData(new[] { "--scene", "--frames", "3" }, "Option '--scene' needs a value, and the value is missing.")]
    [InlineData(new[] { "--scene=" }, "Option '--scene' needs a value, and the value is missing.")]
    [InlineData(new[] { "--frames=0" }, "positive whole number")]
    [InlineData(new[] { "--help=yes" }, "takes no value")]
    [InlineData(new[] { "--fullscreen=yes" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "--analytics-host", "ftp://127.0.0.1/" }, "absolute http or https URL")]
    [InlineData(new[] { "--analytics-host=analytics" }, "absolute http or https URL")]
    [InlineData(new[] { "--config", "/nonexistent/pellory" }, "does not exist")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "--port", "65536" }, "from 0 (a free one) to 65535")]
    [InlineData(new[] { "--port=-1" }, "from 0 (a free one) to 65535")]
    public void AWrongCommandLineIsRefusedWithItsReason(string[] args, string reason)
    {
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryOptionTakesItsValueAfterAnEqualsSignToo()
    {
        var spaced = HostOptions.Parse(["--scene", "3", "--frames", "30", "--screenshot", "a.png", "--port", "5081", "--analytics-host", "http://127.0.0.1:9/a"]);
        var joined = HostOptions.Parse(["--scene=3", "--frames=30", "--screenshot=a.png", "--port=5081", "--analytics-host=http://127.0.0.1:9/a"]);

        Assert.Equal(spaced with { Arguments = [] }, joined with { Arguments = [] });
        Assert.Equal((SampleScenes.Native, (int?)30, 5081, "http://127.0.0.1:9/a"), (joined.Scene, joined.Frames, joined.DevServerPort, joined.AnalyticsHost));
    }

    [Theory]
    [InlineData(null, "has no VantorAuth.json")]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1, 2]", "is not a JSON object")]
    // A folder in the file's place is no file.
    [InlineData("folder", "has no VantorAuth.json")]
    public void AConfigurationFolderWithoutAReadableSignInAssetIsRefusedNamingTheFile(string? asset, string reason)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pellory-config-test-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var path = Path.Combine(folder, "VantorAuth.json");
            if (asset == "folder") Directory.CreateDirectory(path);
            else if (asset is not null) File.WriteAllText(path, asset);

            var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--config", folder]));

            Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
            Assert.Contains(path, failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheEmbeddedDevserverListensOnTheGivenPort()
    {
        var port = LoopbackPort.Unused();

        using var services = LocalServices.Start(HostOptions.Parse(["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]).DevServerPort);

        Assert.Equal(port, new Uri(services.Server.BaseUrl).Port);
    }

    [Fact]
    public void ADevserverPortThatIsTakenIsReportedAsTheDevserverFailingToStart()
    {
        using var taken = LoopbackPort.Hold(out var port);

        var failure = Assert.Throws<IOException>(() => LocalServices.Start(port));
        Assert.StartsWith("The embedded devserver could not start: ", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEmbeddedAssetsPointTheDevelopmentServerAtTheDevserverAndSelectIt()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);

        var auth = AuthAsset.GetAsset()!;
        var guild = GuildAsset.Load()!;

        Assert.Equal(scenes.Server.AuthBaseUrl + "/", auth.GetUrl(EnumServer.DEV));
        Assert.Equal("https://auth.vantor.example/", auth.GetUrl(EnumServer.PRODUCTION));
        Assert.True(auth.EnableServerAuth);
        Assert.True(guild.IsDev);
        Assert.Equal(scenes.Server.GuildBaseUrl + "/", guild.Url);
        Assert.Equal("https://guild.vantor.example/", guild.UrlProduction);
    }

    [Fact]
    public void KeysOneToThreeSwitchScenesUnlessAFieldHasTheFocus()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Chat);
        var input = scenes.Engine.Input;

        input.SimulateText("2");
        scenes.Engine.RunFrames(2);
        Assert.Equal(SampleScenes.Notifications, scenes.Engine.Scenes.ActiveScene);

        scenes.Get<UiInputField>("Minutes").Focus();
        input.SimulateText("3");
        scenes.Engine.RunFrames(2);
        Assert.Equal(SampleScenes.Notifications, scenes.Engine.Scenes.ActiveScene);
        Assert.Equal("3", scenes.Get<UiInputField>("Minutes").Text);

        var firstSceneButton = scenes.Button("Scene switcher");
        firstSceneButton.Click();
        scenes.Engine.RunFrames(2);
        Assert.Equal(SampleScenes.Chat, scenes.Engine.Scenes.ActiveScene);
        Assert.NotNull(scenes.Engine.Scenes.Find(SampleScenes.LogPanelName));
    }
}
