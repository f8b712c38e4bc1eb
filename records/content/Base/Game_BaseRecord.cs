namespace GameData;

/// <summary>
/// A general-purpose record whose columns carry no meaning of their own. The data file numbers
/// the <c>Var_</c> columns apart from the order it declares them in; both orders are kept.
/// </summary>
[Schema("Game_Base", SchemaOrder = new[] { "Key", "Var_0", "Var_1", "Var_2", "Var_3" })]
public partial class Game_BaseRecord : DataRecord
{
    [Field] public partial int Var_1 { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? Var_0 { get; set; }
    [Field] public partial List<int>? Var_3 { get; set; }
    [Field] public partial List<string>? Var_2 { get; set; }
}
