/*
 * Holds one MiniGame_GoalElementSize row; SchemaOrder puts Key first although it is declared last.
 */
namespace GameData;

[Schema("MiniGame_GoalElementSize", SchemaOrder = new[] { "Key", "Width", "Height" })]
public partial class MiniGame_GoalElementSizeRecord : DataRecord
{
    [Field] public partial int Width { get; set; }
    [Field] public partial int Height { get; set; }
    [Field] public new partial string? Key { get; set; }
}
