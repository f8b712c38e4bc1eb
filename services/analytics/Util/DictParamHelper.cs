using Vantor.Log;

namespace Vantor.Analytics.Util;

public static class DictParamHelper
{
    /// <summary>
    /// Copies a report's parameters into <paramref name="target"/> as text. Reserved keys (which the
    /// event already carries at its top level) and empty keys are dropped; of two keys that differ
    /// only in case, the later one wins, with a warning.
    /// </summary>
    public static void Assign(IReadOnlyDictionary<string, object>? from, Dictionary<string, string> target)
    {
        target.Clear();
        if (from is null) return;

        // A plain dictionary is walked with its struct enumerator, so the hot path does not box one.
        if (from is Dictionary<string, object> dictionary)
        {
            foreach (var pair in dictionary) Add(target, pair.Key, pair.Value);
        }
        else
        {
            foreach (var pair in from) Add(target, pair.Key, pair.Value);
        }
    }

    public static bool IgnoreEventName(string? key) =>
        string.IsNullOrEmpty(key)
        || key.Equals("device_id", StringComparison.OrdinalIgnoreCase)
        || key.Equals("bundle_id", StringComparison.OrdinalIgnoreCase)
        || key.Equals("app_version", StringComparison.OrdinalIgnoreCase)
        || key.Equals("platform", StringComparison.OrdinalIgnoreCase);

    private static void Add(Dictionary<string, string> target, string key, object? value)
    {
        if (IgnoreEventName(key)) return;
        var text = StringHelper.ObjectToString(value);
        if (target.TryAdd(key, text)) return;
        // Removed first, so the stored key takes the later spelling and not the earlier one.
        target.Remove(key);
        TechDebug.LogWarning("[Analytics] 중복키(" + key + ") 기존의 키값이 삭제됩니다.");
        target[key] = text;
    }
}
