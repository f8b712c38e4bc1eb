using System.Collections;
using Pellory.Engine;
using Pellory.Engine.Routines;
using Pellory.Engine.Startup;

namespace Vantor.Coroutine;

/// <summary>
/// Runs routines for services that have no scene object of their own, on one hidden host object
/// that survives scene loads. The host is created on first use and again after it was destroyed.
/// </summary>
public static class CoroutineUtils
{
    public const string HostName = "CoroutineBehaviour";

    private static CoroutineBehaviour? _hostBehaviour;

    /// <summary>True while the host exists and has not been destroyed.</summary>
    public static bool IsValid => _hostBehaviour is { IsDestroyed: false };

    public static Routine StartCoroutine(IEnumerator routine)
    {
        if (!IsValid) Init();
        return _hostBehaviour!.StartRoutine(routine);
    }

    /// <summary>Forgets the host without destroying it, so the next routine gets a new one.</summary>
    [StartupHook(StartupStage.Earliest)]
    public static void ReloadDomain() => _hostBehaviour = null;

    private static void Init()
    {
        var host = GameEngine.Current.Scenes.CreateObject(HostName);
        host.Hidden = true;
        _hostBehaviour = host.AddComponent<CoroutineBehaviour>();
        host.SurviveSceneLoads();
    }
}
