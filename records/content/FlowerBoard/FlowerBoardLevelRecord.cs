/*
 * Holds one FlowerBoardLevel row; the reward keys and their counts sit in two lists that nothing
 * here pairs or checks for equal length.
 */
namespace GameData;

[Schema("FlowerBoardLevel")]
public partial class FlowerBoardLevelRecord : DataRecord
{
    [Field] public partial int NeedExp { get; set; }
    [Field] public partial int OpenTime { get; set; }
    [Field] public partial int BreakTime { get; set; }
    [Field] public partial int Var_0 { get; set; }
    [Field] public partial int Var_1 { get; set; }
    /// <summary>
    /// Hides the base Key, which is read-only.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial List<int>? RewardItemCount { get; set; }
    [Field] public partial List<string>? RewardItem { get; set; }
}
