/*
 * Holds one CustomQuest row. Needed items are a list of keys beside a list of counts, with no
 * check that the lengths agree; Reward has no count list.
 */
namespace GameData;

[Schema("CustomQuest")]
public partial class CustomQuestRecord : DataRecord
{
    [Field] public partial int Id { get; set; }
    [Field] public partial int NeedLevel { get; set; }
    [Field] public partial int OpenDialogue { get; set; }
    [Field] public partial int CompleteDialogue { get; set; }
    [Field] public partial string? Title { get; set; }
    [Field] public partial string? Desc { get; set; }
    [Field] public partial List<int>? NeedItemCount { get; set; }
    [Field] public partial List<string>? Reward { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
}
