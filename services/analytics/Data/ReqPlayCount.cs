/*
 * Sends a play_count event whose single parameter, type, stays null until set.
 */
namespace Vantor.Analytics.Data;

public sealed class ReqPlayCount() : ReqBase<ReqPlayCount.Params>("play_count")
{
    public sealed class Params
    {
        public string? type;
    }
}
