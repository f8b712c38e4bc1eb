using System.Collections;
using System.Globalization;
using Pellory.Engine;
using Pellory.Engine.Net;
using Pellory.Engine.Routines;
using Vantor.Analytics.Data;
using Vantor.Coroutine;
using Vantor.Log;
using Vantor.Network.Feature;

namespace Vantor.Analytics.Feature;

/// <summary>Posts analytics JSON to the service with a bounded number of tries, in a routine on the main thread.</summary>
public static class NetDispatcher
{
    private static readonly WaitForRealSeconds _retryDelay = new(1.0);

    /// <summary>Writes the record's JSON now (so the record can go back to its pool) and posts it.</summary>
    public static void Post(ReqBase record, Dictionary<string, string>? customParams, Action<string>? onSuccess, int maxTryCount)
    {
        var json = VntEventJson.ConvertJson(record, customParams);
        CoroutineUtils.StartCoroutine(RequestPost(AnalyticsService.EventsUrl, json, onSuccess, maxTryCount));
    }

    /// <summary>
    /// Posts <paramref name="paramsJson"/> up to <paramref name="maxTryCount"/> times, 1 s of real
    /// time apart, until one try succeeds. A network that is unreachable at the start drops the text
    /// silently; so does the last failed try. Nobody is told.
    /// </summary>
    public static IEnumerator RequestPost(string url, string paramsJson, Action<string>? onSuccess, int maxTryCount)
    {
        if (!AnalyticsDevice.IsReachable) yield break;

        for (var tries = 0; tries < maxTryCount;)
        {
            tries++;
            var request = GameEngine.Current.Http.Post(url, paramsJson);
            try
            {
                request.SetHeader("Content-Type", "application/json");
                request.Send();
                yield return request.Completion;

                LogExchange(request, paramsJson);
                if (request.IsSuccess)
                {
                    onSuccess?.Invoke(request.Text);
                    yield break;
                }
            }
            finally
            {
                request.Dispose();
            }
            yield return _retryDelay;
        }
    }

    /// <summary>Logs one answered exchange: success at the information level, failure at the error level.</summary>
    internal static void LogExchange(HttpRequest request, string paramsJson)
    {
        var format = request.IsSuccess ? "{0} Recv Success : {1}\n Send Data : {2}" : "{0} Recv Error : {1}\n Send Data : {2}";
        var line = string.Format(CultureInfo.InvariantCulture, format, "[Analytics]", request.ResponseCode, LogExcerpt.Of(paramsJson));
        if (request.IsSuccess) TechDebug.Log(line);
        else TechDebug.LogError(line);
    }
}
