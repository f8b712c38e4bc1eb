/*
 * Checks that the host shuts down in order, whether a signal or its own disposal ends it. The two
 * signal tests share one helper, which runs the host as a separate process, waits until its
 * devserver is up, sends the signal and then looks at the exit code, the output and the folders
 * left behind. The remaining test runs the host inside the test process, where it can subscribe to
 * the chat connection and see how it closes. Every test instance works in a temp folder of its
 * own, which Dispose deletes.
 */
using System.Runtime.InteropServices;
using Pellory.Samples.Host;

namespace Pellory.Samples.Tests;

/// <summary>Ctrl+C and SIGTERM end the host the way closing its window does.</summary>
[Collection(SamplesCollection.Name)]
public sealed class StopSignalTests : IDisposable
{
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pellory-signal-test-" + Guid.NewGuid().ToString("N"))).FullName;

    [WindowFact]
    public void SigintEndsTheHostLikeClosingTheWindowWithExitCode130() =>
        AStopSignalQuitsStopsTheDevserverAndRemovesTheRunFolder(PosixSignal.SIGINT, StopSignals.InterruptedExitCode);

    [WindowFact]
    public void SigtermEndsTheHostLikeClosingTheWindowWithExitCode0() =>
        AStopSignalQuitsStopsTheDevserverAndRemovesTheRunFolder(PosixSignal.SIGTERM, 0);

    private void AStopSignalQuitsStopsTheDevserverAndRemovesTheRunFolder(PosixSignal signal, int exitCode)
    {
        using var host = new HostProcess(_folder, []);
        // Waiting for this line puts the signal after the devserver's start. Exactly one run
        // folder must then exist, so that its absence at the end proves a removal.
        host.WaitForOutput("Embedded devserver at ");
        var runFolder = Assert.Single(Directory.GetDirectories(host.TempFolder, "pellory-samples-*"));

        host.Signal(signal);
        var code = host.WaitForExit(TimeSpan.FromSeconds(15));

        Assert.True(code == exitCode, $"exit code {code}\n{host.Output}\n{host.Errors}");
        Assert.Contains($"Stopping on {signal}.", host.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(runFolder), "The run folder was left behind.");
        Assert.Empty(Directory.GetDirectories(host.TempFolder, "pellory-samples-*"));
    }

    [WindowFact]
    public void EndingTheHostClosesTheOpenChatWithANormalCloseBeforeTheDevserverStops()
    {
        var host = SampleHost.Start(new HostOptions { TargetFps = 0 }, dataFolder: Path.Combine(_folder, "data"));
        bool? closedNormally = null;
        try
        {
            var engine = host.Engine;
            var chat = engine.Scenes.Find(SampleScenes.Chat)!.GetComponent<Pellory.Samples.Scenes.SampleChat>()!;
            engine.RunFrames(2);
            chat.Authenticate();
            engine.RunUntil(() => Vantor.Chat.VntChat.IsPossibleConnectChat(Vantor.Chat.EnumChannel.GUILD) && engine.Scenes.Find("Connect")!.Active);
            chat.Connect();
            engine.RunUntil(() => chat.Connection?.SocketState == Vantor.Chat.EnumChatSocketState.OPEN);
            chat.Connection!.OnClose += normal => closedNormally = normal;
        }
        finally
        {
            // The close event is raised while the host is being disposed, so the assertion has to
            // come after this. If no close event arrives, closedNormally stays null and
            // Assert.True fails on null just as on false.
            host.Dispose();
        }

        Assert.True(closedNormally);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
