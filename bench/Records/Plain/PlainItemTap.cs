/*
 * Holds one tap record as read from the JSON, all numbers but the event key.
 */
namespace Pellory.Bench.Records.Plain;

internal sealed class PlainItemTap : PlainRecord
{
    public int Gold { get; set; }
    public int Jewel { get; set; }
    public int TimeSkip { get; set; }
    public int Energy { get; set; }
    public int XP { get; set; }
    public int TimeBooster { get; set; }
    /// <summary>
    /// The underscore belongs to the field's name in the data; without it the value would stay 0.
    /// </summary>
    public int Event_XP { get; set; }
    public int HalloweenXP { get; set; }
    public int Winter21XP { get; set; }
    public int SeasonXP { get; set; }
    public int LobbyEventXP { get; set; }
    public string? LobbyEventKey { get; set; }
}
