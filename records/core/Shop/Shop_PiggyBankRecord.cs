namespace GameData;

/// <summary>
/// The point settings of one piggy-bank offer. The two earn-point lists are kept as the data
/// file gives them; any pairing by position is the caller's.
/// </summary>
[Schema("Shop_PiggyBank", SchemaOrder = new[]
{
    "DataKey", "TypeKey", "EarnPointTypeList", "EarnPointRatioList", "MinPurchasablePoint", "MaxPoint",
})]
public partial class Shop_PiggyBankRecord : DataRecord
{
    [Field] public partial int MinPurchasablePoint { get; set; }
    [Field] public partial int MaxPoint { get; set; }
    [Field] public partial string? DataKey { get; set; }
    [Field] public partial string? TypeKey { get; set; }
    [Field] public partial List<int>? EarnPointTypeList { get; set; }
    [Field] public partial List<float>? EarnPointRatioList { get; set; }
}
