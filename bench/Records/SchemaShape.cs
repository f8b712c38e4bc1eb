/*
 * Describes each schema as data, so that benchmark code can walk the master dictionaries by field
 * name and kind. All is built once, when the type is initialised: Ints and Texts expand runs of
 * names into fields, then Numbered stamps each shape with its position. RecordsBuildCase resolves
 * schema names through Named during setup and keeps the shapes, so the name search stays out of
 * its timed runs.
 */
namespace Pellory.Bench.Records;

/// <summary>One field of a schema as the data file holds it; a reference names the schema it points to.</summary>
internal readonly record struct FieldShape(string Name, FieldKind Kind, string? Target = null);

/// <summary>
/// The schemas of the benchmark's data file, field by field as the records declare them: the item
/// and the five schemas an item refers to.
/// </summary>
internal sealed record SchemaShape(string Name, FieldShape[] Fields)
{
    /// <summary>
    /// References hold these names rather than SchemaShape objects, which lets Item point to itself
    /// through MergeSpawn1 and MergeSpawn2 while the table is still being built.
    /// </summary>
    public const string Item = "Item", Chest = "Chest", DisposableProduct = "DisposableProduct",
        ReachingProduct = "ReachingProduct", ItemTap = "ItemTap", ItemMixer = "ItemMixer";

    /// <summary>
    /// Order decides Index: Item is 0, Chest 1 and ItemMixer 5, so inserting a schema shifts those
    /// after it. Item has 28 fields: 16 integers, 4 texts and 8 references. A field's name need not
    /// match its target, as SelfReachingProduct points to ReachingProduct.
    /// </summary>
    public static readonly SchemaShape[] All = Numbered(
    [
        new(Item,
        [
            .. Ints("Type", "Level", "SaleConform", "SaleGold", "UnlockJewel", "BubbleSpawnPer", "BubbleUnlockJewel",
                "InfoUnlockCoin", "TimerChange", "TimerChangeSpeedUpJewel", "IsSeasonPassReward", "LobbyEventPoint",
                "PeriodicalEventPoint", "BubbleUnlockType", "IsLevelUp", "IsNotUse"),
            .. Texts("Name", "Merge", "TimerChangeTarget", "EventKey"),
            new("MergeSpawn1", FieldKind.Reference, Item), new("MergeSpawn2", FieldKind.Reference, Item),
            new("Chest", FieldKind.Reference, Chest), new("DisposableProduct", FieldKind.Reference, DisposableProduct),
            new("ReachingProduct", FieldKind.Reference, ReachingProduct), new("SelfReachingProduct", FieldKind.Reference, ReachingProduct),
            new("ItemTap", FieldKind.Reference, ItemTap), new("ItemMixer", FieldKind.Reference, ItemMixer),
        ]),
        new(Chest,
        [
            new("SpeedUpAd", FieldKind.Bool), .. Ints("OpenTime", "SpeedUpJewel", "Amount"), .. Texts("Name"),
            new("Probability", FieldKind.IntList), new("Items", FieldKind.StringList),
        ]),
        new(DisposableProduct,
        [
            new("UseEnergy", FieldKind.Bool), new("IsLock", FieldKind.Bool), new("SpeedUpAd", FieldKind.Bool),
            .. Ints("ChargeTime", "SpeedUpJewel", "Amount"), .. Texts("Name"),
            new("ConsumedProbability", FieldKind.IntList), new("ConsumedProbability2", FieldKind.IntList), new("Probability", FieldKind.IntList),
            new("Consumed", FieldKind.StringList), new("Consumed2", FieldKind.StringList), new("Items", FieldKind.StringList),
        ]),
        new(ReachingProduct,
        [
            new("SpeedUpAd", FieldKind.Bool), .. Ints("MaxAmount"), .. Texts("Name"),
            new("ChargeTime", FieldKind.IntList), new("SpeedUpJewel", FieldKind.IntList), new("ChargeAmount", FieldKind.IntList),
            new("Probability", FieldKind.IntList), new("Items", FieldKind.StringList),
        ]),
        new(ItemTap,
        [
            .. Ints("Gold", "Jewel", "TimeSkip", "Energy", "XP", "TimeBooster", "Event_XP", "HalloweenXP", "Winter21XP",
                "SeasonXP", "LobbyEventXP"),
            .. Texts("LobbyEventKey"),
        ]),
        new(ItemMixer, [.. Texts("Merge"), new("NeedCount", FieldKind.IntList), new("NeedItem", FieldKind.StringList)]),
    ]);

    /// <summary>The schema's place in <see cref="All"/>, for tables made per schema.</summary>
    public int Index { get; private init; }

    /// <summary>
    /// Scans All in order with a case-sensitive comparison, so "item" throws where "Item" is found.
    /// </summary>
    public static SchemaShape Named(string name) => Array.Find(All, s => s.Name == name)
        ?? throw new ArgumentException($"No schema '{name}'.", nameof(name));

    /// <summary>
    /// Copies each shape because Index can be set only inside this type; a shape constructed
    /// elsewhere keeps Index 0.
    /// </summary>
    private static SchemaShape[] Numbered(SchemaShape[] shapes) => shapes.Select((shape, i) => shape with { Index = i }).ToArray();

    /// <summary>
    /// The kind follows the list a name is put in, not the name: IsLevelUp is an integer here,
    /// while SpeedUpAd is declared separately as a Bool.
    /// </summary>
    private static IEnumerable<FieldShape> Ints(params string[] names) => names.Select(n => new FieldShape(n, FieldKind.Int));

    private static IEnumerable<FieldShape> Texts(params string[] names) => names.Select(n => new FieldShape(n, FieldKind.String));
}
