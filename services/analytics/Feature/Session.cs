using System.Collections;
using Pellory.Engine.Routines;
using Vantor.Analytics.Data;
using Vantor.Analytics.Util;
using Vantor.Coroutine;

namespace Vantor.Analytics.Feature;

/// <summary>The heartbeat: a session event at once, then every 60 s of real time while analytics is enabled.</summary>
public static class Session
{
    private static readonly WaitForRealSeconds delay = new(60.0);

    public static void Initialize() => CoroutineUtils.StartCoroutine(RunSession());

    public static IEnumerator RunSession()
    {
        while (true)
        {
            if (VntEvent.IsEnabled)
            {
                using var session = ClassPoolScope<ReqSession>.Spawn();
                NetDispatcher.Post(session.Value, null, null, 1);
            }
            yield return delay;
        }
    }
}
