namespace GameData;

/// <summary>One offer of a lobby event's premium shop.</summary>
[Schema("LobbyEventPremiumShop")]
public partial class LobbyEventPremiumShopRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int Cost { get; set; }
    [Field] public partial int PurchasableCount { get; set; }
    [Field] public partial int NeedObjectCount { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? LobbyEvent { get; set; }
    [Field(ShallowClone = true)] public partial LobbyObjectRecord? LobbyObject { get; set; }
    [Field] public partial List<int>? NeedCompleteQuest { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? NeedPurchaseItems { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }
}
