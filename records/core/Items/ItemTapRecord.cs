/*
 * Holds one ItemTap row, which an ItemRecord reaches through its ItemTap field. That field does
 * not ask for a shallow clone, so a deep clone of the item copies this record deeply as well.
 */
namespace GameData;

/// <summary>What tapping an item gives.</summary>
[Schema("ItemTap")]
public partial class ItemTapRecord : DataRecord
{
    [Field] public partial int Gold { get; set; }
    [Field] public partial int Jewel { get; set; }
    [Field] public partial int TimeSkip { get; set; }
    [Field] public partial int Energy { get; set; }
    [Field] public partial int XP { get; set; }
    [Field] public partial int TimeBooster { get; set; }
    [Field] public partial int Event_XP { get; set; }
    [Field] public partial int HalloweenXP { get; set; }
    [Field] public partial int Winter21XP { get; set; }
    [Field] public partial int SeasonXP { get; set; }
    [Field] public partial int LobbyEventXP { get; set; }
    /// <summary>
    /// Kept as text and may be null; not checked against LobbyEventXP.
    /// </summary>
    [Field] public partial string? LobbyEventKey { get; set; }
}
