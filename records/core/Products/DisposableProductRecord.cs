/*
 * Holds the fields of a producer that both yields and consumes weighted items. Three key lists are
 * each paired by position with a weight list of their own through WeightedSequence, and every walk
 * reads the lists as they are at that step.
 */
namespace GameData;

/// <summary>A producer that is used up.</summary>
[Schema("DisposableProduct")]
public partial class DisposableProductRecord : DataRecord, IProductsByProbability, IConsumedByProbability, ISpeedUpAd
{
    [Field] public partial bool UseEnergy { get; set; }
    [Field] public partial bool IsLock { get; set; }
    [Field] public partial bool SpeedUpAd { get; set; }
    [Field] public partial int ChargeTime { get; set; }
    [Field] public partial int SpeedUpJewel { get; set; }
    [Field] public partial int Amount { get; set; }
    [Field] public partial string? Name { get; set; }
    /// <summary>
    /// Weights for Consumed only; Consumed2 takes its weights from ConsumedProbability2, so
    /// changing the length of one key list concerns just its own partner.
    /// </summary>
    [Field] public partial List<int>? ConsumedProbability { get; set; }
    [Field] public partial List<int>? ConsumedProbability2 { get; set; }
    [Field] public partial List<int>? Probability { get; set; }
    [Field] public partial List<string>? Consumed { get; set; }
    [Field] public partial List<string>? Consumed2 { get; set; }
    [Field] public partial List<string>? Items { get; set; }

    public IEnumerable<(string Key, float Weight)> GetProducts() =>
        WeightedSequence.Walk(this, static r => r.Items, static r => r.Probability);

    public IEnumerable<(string Key, float Weight)> GetConsumed() =>
        WeightedSequence.Walk(this, static r => r.Consumed, static r => r.ConsumedProbability);

    public IEnumerable<(string Key, float Weight)> GetConsumed2() =>
        WeightedSequence.Walk(this, static r => r.Consumed2, static r => r.ConsumedProbability2);

    /// <summary>
    /// Reads the field on each call, so a changed SpeedUpAd shows at once.
    /// </summary>
    public bool IsPossibleSpeedUpAd => SpeedUpAd;
}
