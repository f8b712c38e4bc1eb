/*
 * Holds one reaching product as read from the JSON.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainReachingProduct : PlainRecord
{
    public bool SpeedUpAd { get; set; }
    public int MaxAmount { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// A list here, though PlainDisposableProduct has a single number under the same name.
    /// </summary>
    public List<int>? ChargeTime { get; set; }
    public List<int>? SpeedUpJewel { get; set; }
    public List<int>? ChargeAmount { get; set; }
    public List<int>? Probability { get; set; }
    public List<string>? Items { get; set; }
}
