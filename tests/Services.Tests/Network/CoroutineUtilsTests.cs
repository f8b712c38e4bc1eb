/*
 * Checks the object that runs CoroutineUtils routines: it is created on first use, shared by later
 * routines, kept across scene loads and replaced once destroyed. CoroutineUtils holds it in static
 * state, so the class joins the process-wide collection. Each test starts counting routines, runs
 * frames by hand and then inspects the scene objects and the counters.
 */
using System.Collections;
using Vantor.Coroutine;

namespace Pellory.Services.Tests.Network;

[Collection(ProcessWideStateCollection.Name)]
public class CoroutineUtilsTests
{
    [Fact]
    public void RoutinesShareOneHiddenHostThatSurvivesSceneLoads()
    {
        using var host = new ServiceHost(startServices: true);
        host.Engine.Scenes.Register("Next", _ => { });
        var steps = 0;

        // Start-up alone creates no host; the first StartCoroutine does.
        Assert.False(CoroutineUtils.IsValid);
        CoroutineUtils.StartCoroutine(Count(() => steps++, 100));
        CoroutineUtils.StartCoroutine(Count(() => { }, 1));
        host.Engine.RunFrames(2);
        host.Engine.Scenes.Load("Next");
        host.Engine.RunFrames(2);

        // AllObjects includes the hidden host while Objects leaves it out, so the two lists are
        // checked separately.
        var hostObject = Assert.Single(host.Engine.Scenes.AllObjects, o => o.Name == "CoroutineBehaviour");
        Assert.True(hostObject.Hidden);
        Assert.DoesNotContain(hostObject, host.Engine.Scenes.Objects);
        Assert.NotNull(hostObject.GetComponent<CoroutineBehaviour>());
        Assert.True(CoroutineUtils.IsValid);
        // The routine kept running across the scene load.
        Assert.True(steps >= 4);
    }

    [Fact]
    public void ADestroyedHostIsReplacedAndItsRoutinesStop()
    {
        using var host = new ServiceHost(startServices: true);
        var firstSteps = 0;
        var secondSteps = 0;

        CoroutineUtils.StartCoroutine(Count(() => firstSteps++, 100));
        host.Engine.RunFrames(1);
        host.Engine.Scenes.Find("CoroutineBehaviour")!.Destroy();
        Assert.False(CoroutineUtils.IsValid);
        // The count is taken after the destroy, so any later step by the old routine would show as
        // a difference.
        var stoppedAt = firstSteps;

        CoroutineUtils.StartCoroutine(Count(() => secondSteps++, 100));
        host.Engine.RunFrames(3);

        Assert.True(CoroutineUtils.IsValid);
        // A single match means that the destroyed host is gone and just one replacement was made.
        Assert.Single(host.Engine.Scenes.AllObjects, o => o.Name == "CoroutineBehaviour");
        Assert.Equal(stoppedAt, firstSteps);
        Assert.True(secondSteps >= 3);
    }

    [Fact]
    public void StartUpForgetsTheHostWithoutDestroyingIt()
    {
        using var host = new ServiceHost(startServices: true);
        CoroutineUtils.StartCoroutine(Count(() => { }, 1));

        // Only the static reference is dropped. The old object stays in the scene, so the next
        // routine creates a second one and the count reaches two.
        CoroutineUtils.ReloadDomain();

        Assert.False(CoroutineUtils.IsValid);
        Assert.Single(host.Engine.Scenes.AllObjects, o => o.Name == "CoroutineBehaviour");
        CoroutineUtils.StartCoroutine(Count(() => { }, 1));
        Assert.Equal(2, host.Engine.Scenes.AllObjects.Count(o => o.Name == "CoroutineBehaviour"));
    }

    /// <summary>
    /// Calls the step once per frame: yielding null hands control back until the next frame.
    /// </summary>
    private static IEnumerator Count(Action step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            step();
            yield return null;
        }
    }
}
