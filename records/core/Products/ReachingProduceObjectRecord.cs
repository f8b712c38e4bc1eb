/*
 * Holds the fields of a producing map object and leaves any pairing of its item lists to the
 * caller, as it has no GetProducts.
 */
namespace GameData;

/// <summary>A producing object of the map.</summary>
[Schema("ReachingProduceObject")]
public partial class ReachingProduceObjectRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int ChargeTime { get; set; }
    [Field] public partial int MaxAmount { get; set; }
    /// <summary>
    /// Hides the Key of DataRecord, so code holding a DataRecord reads the inherited one.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? MapArea { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<int>? Probability { get; set; }
    [Field] public partial List<int>? MaxItemAmount { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }
}
