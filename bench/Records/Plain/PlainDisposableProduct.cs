/*
 * Holds one disposable product as read from the JSON, with property names equal to the field
 * names.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainDisposableProduct : PlainRecord
{
    public bool UseEnergy { get; set; }
    public bool IsLock { get; set; }
    public bool SpeedUpAd { get; set; }
    public int ChargeTime { get; set; }
    public int SpeedUpJewel { get; set; }
    public int Amount { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// Each list stays null when its field is absent from the JSON, since nothing here creates an
    /// empty one.
    /// </summary>
    public List<int>? ConsumedProbability { get; set; }
    public List<int>? ConsumedProbability2 { get; set; }
    public List<int>? Probability { get; set; }
    public List<string>? Consumed { get; set; }
    public List<string>? Consumed2 { get; set; }
    public List<string>? Items { get; set; }
}
