/*
 * Holds one ItemCategory row: one integer and several nullable texts.
 */
namespace GameData;

/// <summary>An item category.</summary>
[Schema("ItemCategory")]
public partial class ItemCategoryRecord : DataRecord
{
    [Field] public partial int CollectionJewel { get; set; }
    /// <summary>
    /// A column of its own that hides the base Key used by the store.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? DescriptionKey { get; set; }
    [Field] public partial string? LobbyEvent { get; set; }
}
