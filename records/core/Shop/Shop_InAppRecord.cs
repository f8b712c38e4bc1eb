/*
 * Holds the data of one in-app product: limits, repeat settings, price, texts, opening conditions
 * and rewards, with an optional link to a Shop_GuildRecord. The fields are plain values for
 * callers to interpret, and reward lists are not paired here. The only logic is InAppItemKey,
 * which fixes the product key at its first non-null read.
 */
namespace GameData;

/// <summary>One in-app product of the shop, with its optional guild reward.</summary>
[Schema("Shop_InApp")]
public partial class Shop_InAppRecord : DataRecord
{
    [Field] public partial bool RepeatInfo_OpenOnCooltime { get; set; }
    [Field] public partial int Index { get; set; }
    [Field] public partial int PurchaseCount { get; set; }
    [Field] public partial int RepeatInfo_Duration { get; set; }
    [Field] public partial int RepeatInfo_Cooltime { get; set; }
    [Field] public partial int LimitedInfo_Cooltime { get; set; }
    [Field] public partial int OpenedLevel { get; set; }
    [Field] public partial int DiscountedRate { get; set; }
    [Field] public partial int ChangeToTargetEndTime { get; set; }
    [Field] public partial int LobbyEventPoint { get; set; }
    [Field] public partial float InAppUSD { get; set; }
    /// <summary>
    /// Hides DataRecord's Key. RecordPath names records by the inherited Key, so a cycle message
    /// does not show this one.
    /// </summary>
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? TabID { get; set; }
    [Field] public partial string? ChangeToTargetKey { get; set; }
    [Field] public partial string? ItemIcon { get; set; }
    [Field] public partial string? PurchaseType { get; set; }
    [Field] public partial string? InAppKey { get; set; }
    [Field] public partial string? ServerPurchaseType { get; set; }
    [Field] public partial string? SalePriceKey { get; set; }
    [Field] public partial string? NameKey { get; set; }
    [Field] public partial string? DescKey { get; set; }
    [Field] public partial string? PrefabName { get; set; }
    [Field] public partial string? BannerImageKey { get; set; }
    /// <summary>
    /// Null when the product has no guild reward. Shop_GuildRecord has no record-typed field
    /// itself, so following this reference goes just one step deeper.
    /// </summary>
    [Field] public partial Shop_GuildRecord? GuildReward { get; set; }
    [Field] public partial List<int>? RepeatInfo_LevelCondition { get; set; }
    [Field] public partial List<int>? OnlyQuestOpened { get; set; }
    [Field] public partial List<int>? AfterClearQuest { get; set; }
    /// <summary>
    /// A list here, as is EndDate, whereas the advanced shop records store a single integer day;
    /// the date helpers used there do not fit as they stand.
    /// </summary>
    [Field] public partial List<int>? StartDate { get; set; }
    [Field] public partial List<int>? EndDate { get; set; }
    [Field] public partial List<int>? MultipleRewardItemCount { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? SaleTypes { get; set; }
    [Field] public partial List<string>? LocalEvents { get; set; }
    [Field] public partial List<string>? LobbyEventShopOpened { get; set; }
    [Field] public partial List<string>? LobbyEventKeyList { get; set; }
    [Field] public partial List<string>? PeriodicalEventKeyList { get; set; }
    [Field] public partial List<string>? ShopKeyList { get; set; }
    [Field] public partial List<string>? MultipleRewardItemKey { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }
    [Field] public partial List<string>? TargetPlatforms { get; set; }
    [Field] public partial List<string>? TargetCountry { get; set; }

    /// <summary>
    /// Stays null while InAppKey is null, so each read tries again. If InAppKey then becomes "a"
    /// and is read, "a" is stored, and setting InAppKey to "b" afterwards leaves InAppItemKey at
    /// "a".
    /// </summary>
    private string? _inAppItemKey;

    /// <summary>
    /// The product key that store purchases are matched and reported by: <see cref="InAppKey"/>
    /// as it was at the first read that found one, kept for the life of this object.
    /// </summary>
    public string? InAppItemKey => _inAppItemKey ??= InAppKey;
}
