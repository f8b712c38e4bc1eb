namespace GameData;

/// <summary>A producer that recharges over time, order by order.</summary>
[Schema("ReachingProduct")]
public partial class ReachingProductRecord : DataRecord, IProductsByProbability, ISpeedUpAd
{
    [Field] public partial bool SpeedUpAd { get; set; }
    [Field] public partial int MaxAmount { get; set; }
    [Field] public partial string? Name { get; set; }
    [Field] public partial List<int>? ChargeTime { get; set; }
    [Field] public partial List<int>? SpeedUpJewel { get; set; }
    [Field] public partial List<int>? ChargeAmount { get; set; }
    [Field] public partial List<int>? Probability { get; set; }
    [Field] public partial List<string>? Items { get; set; }

    public IEnumerable<(string Key, float Weight)> GetProducts() =>
        WeightedSequence.Walk(this, static r => r.Items, static r => r.Probability);

    public bool IsPossibleSpeedUpAd => SpeedUpAd;

    /// <summary>The number of orders: the elements of ChargeTime (none when it is absent).</summary>
    public int MaxOrderCount => ChargeTime?.Count ?? 0;

    /// <summary>ChargeTime at <paramref name="order"/>, counted from 0; outside the list is a range error.</summary>
    public int GetChargeTime(int order) => (ChargeTime ?? [])[order];

    /// <summary>SpeedUpJewel at <paramref name="order"/>, counted from 0; outside the list is a range error.</summary>
    public int GetSpeedUpJewel(int order) => (SpeedUpJewel ?? [])[order];
}
