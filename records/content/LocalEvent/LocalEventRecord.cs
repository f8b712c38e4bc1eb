/*
 * Holds one LocalEvent row: integer settings, text keys and a list of integers. The text keys are
 * kept as plain strings and are not resolved to records here.
 */
namespace GameData;

[Schema("LocalEvent")]
public partial class LocalEventRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int OpenedLevel { get; set; }
    [Field] public partial int OpenPeriod { get; set; }
    [Field] public partial int EventEndType { get; set; }
    [Field] public partial int Cooltime { get; set; }
    [Field] public partial int MarkObjIndex { get; set; }
    [Field] public partial int FirstStartQuest { get; set; }
    /// <summary>
    /// Hides the base Key: code holding a DataRecord reads the store's item key, while code holding
    /// this type reads this nullable column.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? DescriptionKey { get; set; }
    [Field] public partial string? RewardDescriptionKey { get; set; }
    [Field] public partial string? ShopTabKey { get; set; }
    [Field] public partial string? MarkAreaKey { get; set; }
    [Field] public partial string? OpenQuestMark { get; set; }
    [Field] public partial string? EnterEventMark { get; set; }
    [Field] public partial List<int>? RepeatQuest { get; set; }
}
