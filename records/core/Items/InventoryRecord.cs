/*
 * Holds one Inventory row as two integers, neither of them range-checked.
 */
namespace GameData;

/// <summary>An inventory entry.</summary>
[Schema("Inventory")]
public partial class InventoryRecord : DataRecord
{
    [Field] public partial int Amount { get; set; }
    [Field] public partial int Gold { get; set; }
}
