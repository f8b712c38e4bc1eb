/*
 * Holds one chest's fields and exposes Items with their weights through WeightedSequence, which
 * does no work until the result is walked.
 */
namespace GameData;

/// <summary>A chest that opens after a time and yields weighted items.</summary>
[Schema("Chest")]
public partial class ChestRecord : DataRecord, IProductsByProbability, ISpeedUpAd
{
    [Field] public partial bool SpeedUpAd { get; set; }
    [Field] public partial int OpenTime { get; set; }
    [Field] public partial int SpeedUpJewel { get; set; }
    [Field] public partial int Amount { get; set; }
    [Field] public partial string? Name { get; set; }
    /// <summary>
    /// Needs a weight for every position of Items: with 3 items and 2 weights, two pairs come out
    /// and the third step raises a range error.
    /// </summary>
    [Field] public partial List<int>? Probability { get; set; }
    [Field] public partial List<string>? Items { get; set; }

    public IEnumerable<(string Key, float Weight)> GetProducts() =>
        WeightedSequence.Walk(this, static r => r.Items, static r => r.Probability);

    public bool IsPossibleSpeedUpAd => SpeedUpAd;
}
