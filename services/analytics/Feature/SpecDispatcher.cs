using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Coroutine;

namespace Vantor.Analytics.Feature;

/// <summary>Asks the service once per run for the dispatch settings and the enable flag.</summary>
public static class SpecDispatcher
{
    public static void Initialize()
    {
        var body = new JsonObject { ["token"] = VntEvent.Token }.ToJsonString();
        CoroutineUtils.StartCoroutine(NetDispatcher.RequestPost(AnalyticsService.SpecUrl, body, SetSetting, 1));
    }

    /// <summary>
    /// Applies the reply to the buffer and to the enable flag, which is stored for the next start.
    /// A reply that is not a JSON object throws here and leaves the flag as it was.
    /// </summary>
    public static void SetSetting(string json)
    {
        BufferDispatcher.SetSetting(json);
        using var document = JsonDocument.Parse(json);
        var reply = document.RootElement;
        if (reply.ValueKind != JsonValueKind.Object)
            throw new FormatException("The analytics settings reply is not a JSON object.");
        VntEvent.SetEnabled(!reply.TryGetProperty("enabled", out var enabled) || SettingValue.ToBoolean(enabled));
    }
}
