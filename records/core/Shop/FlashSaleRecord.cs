/*
 * Holds one flash-sale entry's fields. A field added here must also be named once in SchemaOrder,
 * which ResetAll follows.
 */
namespace GameData;

[Schema("FlashSale", SchemaOrder = new[]
{
    "Key", "ItemKey", "TabID", "AppearStartLevel", "AppearMaxLevel", "CoinCost", "DiamondCost", "GroupIndex",
})]
public partial class FlashSaleRecord : DataRecord
{
    [Field] public partial int AppearStartLevel { get; set; }
    [Field] public partial int AppearMaxLevel { get; set; }
    [Field] public partial int CoinCost { get; set; }
    [Field] public partial int DiamondCost { get; set; }
    [Field] public partial int GroupIndex { get; set; }
    // Hides DataRecord's Key; a variable typed as DataRecord reads the inherited one.
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? ItemKey { get; set; }
    [Field] public partial string? TabID { get; set; }
}
