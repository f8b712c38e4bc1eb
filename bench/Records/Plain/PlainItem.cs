/*
 * Holds one item as read from the JSON, its properties named exactly as the fields so that the
 * serializer can match them.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainItem : PlainRecord
{
    public int Type { get; set; }
    public int Level { get; set; }
    public int SaleConform { get; set; }
    public int SaleGold { get; set; }
    public int UnlockJewel { get; set; }
    public int BubbleSpawnPer { get; set; }
    public int BubbleUnlockJewel { get; set; }
    public int InfoUnlockCoin { get; set; }
    public int TimerChange { get; set; }
    public int TimerChangeSpeedUpJewel { get; set; }
    /// <summary>
    /// This and the other Is fields are numbers in the data, so a bool property would fail to read
    /// them.
    /// </summary>
    public int IsSeasonPassReward { get; set; }
    public int LobbyEventPoint { get; set; }
    public int PeriodicalEventPoint { get; set; }
    public int BubbleUnlockType { get; set; }
    public int IsLevelUp { get; set; }
    public int IsNotUse { get; set; }
    public string? Name { get; set; }
    public string? Merge { get; set; }
    public string? TimerChangeTarget { get; set; }
    public string? EventKey { get; set; }
    /// <summary>
    /// From here down the strings are keys of other records, empty for none; they are not resolved
    /// into objects, so reading an item builds no other record.
    /// </summary>
    public string? MergeSpawn1 { get; set; }
    public string? MergeSpawn2 { get; set; }
    public string? Chest { get; set; }
    public string? DisposableProduct { get; set; }
    public string? ReachingProduct { get; set; }
    public string? SelfReachingProduct { get; set; }
    public string? ItemTap { get; set; }
    public string? ItemMixer { get; set; }
}
