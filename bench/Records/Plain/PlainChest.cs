/*
 * Holds one chest as System.Text.Json reads it; property names must match the file's field names,
 * including case.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainChest : PlainRecord
{
    public bool SpeedUpAd { get; set; }
    public int OpenTime { get; set; }
    public int SpeedUpJewel { get; set; }
    public int Amount { get; set; }
    public string? Name { get; set; }
    public List<int>? Probability { get; set; }
    public List<string>? Items { get; set; }
}
