/*
 * Holds one mixer as read from the JSON, lists included.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainItemMixer : PlainRecord
{
    public string? Merge { get; set; }
    public List<int>? NeedCount { get; set; }
    public List<string>? NeedItem { get; set; }
}
