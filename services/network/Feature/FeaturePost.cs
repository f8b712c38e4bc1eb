using Pellory.Engine;
using Vantor.Log;

namespace Vantor.Network.Feature;

/// <summary>Posts one JSON text over the engine's HTTP transport and logs the exchange.</summary>
public static class FeaturePost
{
    public const string EmptyJson = "{}";

    /// <summary>The first line of a failed exchange's log line; the one colour tag the services write.</summary>
    public const string FailedHeadline = "[Network] Post <color=red>failed</color>";

    public static async Task<ResponsePost> Post(string url, string? json, IReadOnlyDictionary<string, string>? customHeader = null)
    {
        if (string.IsNullOrEmpty(json)) json = EmptyJson;

        using var request = GameEngine.Current.Http.Post(url, json);
        request.SetHeader("Content-Type", "application/json");
        if (customHeader is not null)
        {
            foreach (var (name, value) in customHeader)
            {
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(value)) continue;
                request.SetHeader(name, value);
            }
        }

        await request.Send();

        var text = request.Text;
        var success = request.IsSuccess();
        var headline = success ? "[Network] Post success" : FailedHeadline;
        // The URL may come from the service's own options, so it is masked and cut like the bodies.
        TechDebug.Log($"{headline}\nurl : {LogExcerpt.Of(url)}\nsend : {LogExcerpt.Of(json)}\nresponse : {LogExcerpt.Of(text)}");

        return new ResponsePost { Text = text, Success = success, ResponseCode = request.ResponseCode };
    }
}
