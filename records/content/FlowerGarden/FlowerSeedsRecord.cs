/*
 * Holds one FlowerSeeds row: an integer chance and a nullable name.
 */
namespace GameData;

[Schema("FlowerSeeds")]
public partial class FlowerSeedsRecord : DataRecord
{
    [Field] public partial int AppearChance { get; set; }
    [Field] public partial string? Name { get; set; }
}
