namespace GameData;

/// <summary>What a lobby event yields during play: spawned items, chances, levels and product lists.</summary>
[Schema("LobbyEventIngameEarn")]
public partial class LobbyEventIngameEarnRecord : DataRecord
{
    [Field] public partial int SpawnLevelStartMergeLevel { get; set; }
    [Field] public partial float FlowerMysteryPouchProductChance { get; set; }
    [Field] public partial float FlowerPouchProductChance { get; set; }
    [Field] public partial float ProductChance { get; set; }
    [Field] public partial float SelfProductChance { get; set; }
    [Field] public partial float MergeChance { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial ItemRecord? SpawnItem { get; set; }
    [Field] public partial ItemRecord? FlowerMysterySpawnItem { get; set; }
    [Field] public partial List<int>? SpawnLevel { get; set; }
    [Field] public partial List<int>? MergeLevelList { get; set; }
    [Field] public partial List<float>? SpawnLevelChanceList { get; set; }
    [Field] public partial List<float>? SpecificProductChanceList { get; set; }
    [Field] public partial List<float>? CategoryProductChanceList { get; set; }
    [Field] public partial List<float>? MergeLevelChanceList { get; set; }
    [Field] public partial List<string>? SpecificProductList { get; set; }
    [Field] public partial List<string>? CategoryProductList { get; set; }
    [Field] public partial List<string>? MergeCategoryProductList { get; set; }
}
