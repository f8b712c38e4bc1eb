namespace GameData;

/// <summary>The guild reward of an in-app product: a data key and parallel item keys and counts.</summary>
[Schema("Shop_Guild")]
public partial class Shop_GuildRecord : DataRecord
{
    [Field] public partial string? DataKey { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }
}
