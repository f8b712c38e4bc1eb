/*
 * Holds one MapArea row. SchemaOrder is kept apart from the declaration order: it puts
 * CompleteRewardKey before CompleteRewardCount, while the properties come the other way round.
 */
namespace GameData;

[Schema("MapArea", SchemaOrder = new[]
{
    "MapKey", "NameKey", "CompleteDescKey", "CompleteRewardKey", "CompleteRewardCount",
})]
public partial class MapAreaRecord : DataRecord
{
    [Field] public partial string? MapKey { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? CompleteDescKey { get; set; }
    [Field] public partial List<int>? CompleteRewardCount { get; set; }
    [Field] public partial List<string>? CompleteRewardKey { get; set; }
}
