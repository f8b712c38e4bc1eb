using System.Collections;
using System.Globalization;
using System.Text;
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
    public static IEnumerator RequestPost(string url, string paramsJson, Action<string>? onSuccess, int maxTryCount) =>
        RequestPost(url, Encoding.UTF8.GetBytes(paramsJson), paramsJson, onSuccess, maxTryCount);

    /// <summary>
    /// Posts a JSON text given as its UTF-8 bytes, as <see cref="RequestPost(string, string, Action{string}?, int)"/>
    /// does the text: for a caller that holds the bytes already, so they are neither decoded nor
    /// encoded again. Every try sends this same array, which nobody changes afterwards. The log shows
    /// <paramref name="text"/> when given, else the bytes decoded.
    /// </summary>
    internal static IEnumerator RequestPost(string url, byte[] body, string? text, Action<string>? onSuccess, int maxTryCount)
    {
        if (!AnalyticsDevice.IsReachable) yield break;

        for (var tries = 0; tries < maxTryCount;)
        {
            tries++;
            var request = GameEngine.Current.Http.Create("POST", url);
            try
            {
                request.SetBody(body);
                request.SetHeader("Content-Type", "application/json");
                request.Send();
                yield return request.Completion;

                LogExchange(request, body, text);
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

    /// <summary>
    /// Logs one answered exchange: success at the information level, failure at the error level. The
    /// sent text is decoded, masked and cut only when a log sink will keep the line.
    /// </summary>
    internal static void LogExchange(HttpRequest request, byte[] body, string? text = null)
    {
        if (request.IsSuccess)
            TechDebug.Log($"[Analytics] Recv Success : {request.ResponseCode.ToString(CultureInfo.InvariantCulture)}\n Send Data : {LogExcerpt.Of(text ?? Encoding.UTF8.GetString(body))}");
        else
            TechDebug.LogError($"[Analytics] Recv Error : {request.ResponseCode.ToString(CultureInfo.InvariantCulture)}\n Send Data : {LogExcerpt.Of(text ?? Encoding.UTF8.GetString(body))}");
    }
}
