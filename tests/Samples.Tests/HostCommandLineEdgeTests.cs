using Pellory.Engine.Platform;
using Pellory.Samples.Host;

namespace Pellory.Samples.Tests;

/// <summary>Command lines a user types that the host must read as its usage says, or refuse with a reason.</summary>
[Collection(SamplesCollection.Name)]
public sealed class HostCommandLineEdgeTests : IDisposable
{
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pellory-samples-test-" + Guid.NewGuid().ToString("N"))).FullName;

    [Theory]
    [InlineData(new[] { "--notification-data", "opened" }, "opened")]
    [InlineData(new[] { "--notification-data=opened" }, "opened")]
    [InlineData(new[] { "--notification-data", "열림 1" }, "열림 1")]
    [InlineData(new[] { "--scene", "2", "--notification-data", "opened", "--frames=3" }, "opened")]
    public void TheNotificationDataReachesTheEngineInEitherForm(string[] args, string data)
    {
        var options = HostOptions.Parse(args);

        // The other arguments stay as given, in their places.
        Assert.Equal(args.Select(a => a == "--notification-data" ? null : a == data ? LocalNotifications.OpenedFromArgument + data : a).OfType<string>(), options.Arguments);
    }

    [Theory]
    [InlineData(new[] { "--notification-data" }, "Option '--notification-data' needs a value")]
    [InlineData(new[] { "--screenshot", "shot" }, "must end in .png")]
    [InlineData(new[] { "--screenshot=shot.jpg" }, "must end in .png")]
    public void AValueTheHostCannotUseIsRefusedAtStart(string[] args, string reason)
    {
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [WindowFact]
    public void AScreenshotPathThatCannotBeWrittenEndsWithExitCodeOneAndNoCrash()
    {
        // A folder already holds the name: the file cannot be written there.
        var taken = Directory.CreateDirectory(Path.Combine(_folder, "taken.png")).FullName;
        using var host = new HostProcess(_folder, ["--frames", "3", "--screenshot", taken]);

        var code = host.WaitForExit();

        Assert.True(code == 1, host.Errors + host.Output);
        Assert.DoesNotContain("Unhandled exception", host.Errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(host.TempFolder));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("missing/deeper")]
    public void AScreenshotIntoAFolderThatDoesNotExistIsRefusedNamingTheFolder(string folder)
    {
        var missing = Path.Combine(_folder, folder);
        using var host = new HostProcess(_folder, ["--frames", "3", "--screenshot", Path.Combine(missing, "shot.png")]);

        var code = host.WaitForExit();

        Assert.True(code == 1, host.Errors + host.Output);
        Assert.Contains($"the folder {missing} does not exist", host.Errors, StringComparison.Ordinal);
        // Refused before the window and the devserver start, and no folder is made for it.
        Assert.DoesNotContain("Embedded devserver", host.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
        Assert.Empty(Directory.GetFileSystemEntries(host.TempFolder));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
