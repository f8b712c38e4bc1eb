/*
 * Holds one DialogueEvent row: two integers and a nullable event key.
 */
namespace GameData;

[Schema("DialogueEvent")]
public partial class DialogueEventRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int Group { get; set; }
    [Field] public partial string? EventKey { get; set; }
}
