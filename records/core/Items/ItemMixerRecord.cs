/*
 * Holds one ItemMixer row, which an ItemRecord can reference; its item and count lists are not
 * length-checked.
 */
namespace GameData;

/// <summary>What a mixing item needs.</summary>
[Schema("ItemMixer")]
public partial class ItemMixerRecord : DataRecord
{
    [Field] public partial string? Merge { get; set; }
    [Field] public partial List<int>? NeedCount { get; set; }
    [Field] public partial List<string>? NeedItem { get; set; }
}
