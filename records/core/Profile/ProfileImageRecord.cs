/*
 * Holds one profile image's display values and requirement lists as generated properties, with no
 * logic that evaluates them. Its schema gives no SchemaOrder, so the declaration order here is the
 * order that counts for ResetAll.
 */
namespace GameData;

[Schema("ProfileImage")]
public partial class ProfileImageRecord : DataRecord
{
    [Field] public partial int Index { get; set; }
    [Field] public partial int Order { get; set; }
    [Field] public partial int FrameType { get; set; }
    [Field] public partial int NeedLevel { get; set; }
    [Field] public partial int Type { get; set; }
    [Field] public partial int TargetVersion { get; set; }
    /// <summary>
    /// An int and not a bool, so callers have to compare it with a number.
    /// </summary>
    [Field] public partial int ShowEarnedOnly { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? NeedDescKey { get; set; }
    /// <summary>
    /// This list and those below may be null, so check before walking them.
    /// </summary>
    [Field] public partial List<int>? ConditionList { get; set; }
    [Field] public partial List<int>? NeedCompleteQuests { get; set; }
    [Field] public partial List<string>? NeedItems { get; set; }
    [Field] public partial List<string>? NeedLobbyObjects { get; set; }
    [Field] public partial List<string>? NeedLocalEvents { get; set; }
    [Field] public partial List<string>? NeedLobbyEvents { get; set; }
    [Field] public partial List<string>? NeedCompleteArea { get; set; }
}
