/*
 * Holds one FlowerGardenFactoryQuest row: two integers and a needed item key that may be null.
 */
namespace GameData;

[Schema("FlowerGardenFactoryQuest")]
public partial class FlowerGardenFactoryQuestRecord : DataRecord
{
    [Field] public partial int Time { get; set; }
    [Field] public partial int TimeSkipJewel { get; set; }
    [Field] public partial string? NeedItem { get; set; }
}
