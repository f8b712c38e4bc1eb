namespace GameData;

/// <summary>A general shop entry with a "Key" column and four generic value columns.</summary>
[Schema("Shop_Base")]
public partial class Shop_BaseRecord : DataRecord
{
    [Field] public partial int Var_3 { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? Var_0 { get; set; }
    [Field] public partial List<int>? Var_2 { get; set; }
    [Field] public partial List<string>? Var_1 { get; set; }
}
