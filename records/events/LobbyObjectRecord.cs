/*
 * Describes one lobby object as typed values, with no logic of its own. LobbyEventShopRecord holds
 * a reference to such a record for its offer.
 */
namespace GameData;

/// <summary>An object that a lobby event places in the lobby.</summary>
[Schema("LobbyObject")]
public partial class LobbyObjectRecord : DataRecord
{
    [Field] public partial int ChangeableIndex { get; set; }
    [Field] public partial int Type { get; set; }
    /// <summary>
    /// Hides the inherited member of this name, so code holding the object as a DataRecord reaches
    /// the base one instead.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? LobbyEvent { get; set; }
    [Field] public partial string? IconKey { get; set; }
    [Field] public partial string? RewardIconKey { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? MapArea { get; set; }
    [Field] public partial string? PreviewKey { get; set; }
    [Field] public partial string? AdditionalLobbyObject { get; set; }
    [Field] public partial string? Area { get; set; }
}
