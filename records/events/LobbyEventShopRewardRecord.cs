/*
 * Carries one reward level of a shop group as typed values. It names its lobby event and shop
 * group by string, so finding those records is the caller's work.
 */
namespace GameData;

/// <summary>One reward level of a lobby event's shop group.</summary>
[Schema("LobbyEventShopReward")]
public partial class LobbyEventShopRewardRecord : DataRecord
{
    [Field] public partial int Level { get; set; }
    [Field] public partial int PurchaseCount { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? LobbyEvent { get; set; }
    [Field] public partial string? ShopGroupKey { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }
}
