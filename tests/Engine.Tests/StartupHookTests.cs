using Pellory.Engine.Log;
using Pellory.Engine.Startup;

namespace Pellory.Engine.Tests;

/// <summary>Hooks of this test assembly; they record into <see cref="Calls"/>.</summary>
internal static class RecordingHooks
{
    public static List<string> Calls { get; } = [];

    [StartupHook(StartupStage.AfterFirstScene)]
    private static void After() => Calls.Add("after first scene: " + GameEngine.Current.Scenes.ActiveScene);

    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void Before() => Calls.Add("before first scene");

    [StartupHook(StartupStage.Earliest)]
    private static void Earliest() => Calls.Add("earliest");

    [StartupHook(StartupStage.BeforeFirstScene)]
    private static void Broken() => throw new InvalidOperationException("hook boom");
}

[Collection(ProcessWideStateCollection.Name)]
public class StartupHookTests
{
    [Fact]
    public void BootRunsTheStagesInOrderAroundTheFirstScene()
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        using var engine = GameEngine.CreateHeadless();
        engine.Scenes.Register("Title", scenes => RecordingHooks.Calls.Add("scene built"));
        RecordingHooks.Calls.Clear();

        engine.Boot("Title", [typeof(RecordingHooks).Assembly]);

        Assert.Equal(["earliest", "before first scene", "scene built", "after first scene: Title"], RecordingHooks.Calls);
        Assert.True(log.Contains("hook boom", LogLevel.Exception));
    }

    [Fact]
    public void OneStageRunsOnDemand()
    {
        using var engine = GameEngine.CreateHeadless();
        RecordingHooks.Calls.Clear();

        engine.RunStartupStage(StartupStage.Earliest, [typeof(RecordingHooks).Assembly]);

        Assert.Equal(["earliest"], RecordingHooks.Calls);
    }

    [Fact]
    public void ApplicationAssembliesIncludeThoseThatReferenceTheEngine()
    {
        var assemblies = StartupHooks.ApplicationAssemblies();
        Assert.Contains(typeof(RecordingHooks).Assembly, assemblies);
        Assert.Contains(typeof(GameEngine).Assembly, assemblies);
        Assert.DoesNotContain(typeof(object).Assembly, assemblies);
    }
}
