using Kx.Constant;

namespace GameData;

/// <summary>
/// A board item (one level of an item family): its prices and costs, event points, and the records
/// of what it does when tapped, produced from, opened or mixed, and which items a merge of it
/// spawns. Loading an item builds its whole merge chain.
/// </summary>
[Schema("Item")]
public partial class ItemRecord : DataRecord
{
    [Field] public partial int Type { get; set; }
    [Field] public partial int Level { get; set; }
    [Field] public partial int SaleConform { get; set; }
    [Field] public partial int SaleGold { get; set; }
    [Field] public partial int UnlockJewel { get; set; }
    [Field] public partial int BubbleSpawnPer { get; set; }
    [Field] public partial int BubbleUnlockJewel { get; set; }
    [Field] public partial int InfoUnlockCoin { get; set; }
    [Field] public partial int TimerChange { get; set; }
    [Field] public partial int TimerChangeSpeedUpJewel { get; set; }
    [Field] public partial int IsSeasonPassReward { get; set; }
    [Field] public partial int LobbyEventPoint { get; set; }
    [Field] public partial int PeriodicalEventPoint { get; set; }
    [Field] public partial int BubbleUnlockType { get; set; }
    [Field] public partial int IsLevelUp { get; set; }
    [Field] public partial int IsNotUse { get; set; }
    [Field] public partial string? Name { get; set; }
    [Field] public partial string? Merge { get; set; }
    [Field] public partial string? TimerChangeTarget { get; set; }
    [Field] public partial string? EventKey { get; set; }
    [Field] public partial ItemRecord? MergeSpawn1 { get; set; }
    [Field] public partial ItemRecord? MergeSpawn2 { get; set; }
    [Field] public partial ChestRecord? Chest { get; set; }
    [Field(ShallowClone = true)] public partial DisposableProductRecord? DisposableProduct { get; set; }
    [Field(ShallowClone = true)] public partial ReachingProductRecord? ReachingProduct { get; set; }
    [Field(ShallowClone = true)] public partial ReachingProductRecord? SelfReachingProduct { get; set; }
    [Field] public partial ItemTapRecord? ItemTap { get; set; }
    [Field] public partial ItemMixerRecord? ItemMixer { get; set; }

    /// <summary>The game's item type code: Type + Level, worked out on each read.</summary>
    public ItemType ItemType => (ItemType)(Type + Level);

    /// <summary>
    /// MergeSpawn1 and then MergeSpawn2, each when it holds a record and read only when the walk
    /// reaches it; one level of the merge chain, not the whole chain.
    /// </summary>
    public IEnumerable<ItemRecord> GetAllMergeSpawnData()
    {
        if (MergeSpawn1 is { } first) yield return first;
        if (MergeSpawn2 is { } second) yield return second;
    }
}
