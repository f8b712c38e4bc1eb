/*
 * Holds one Minigame row, made of integer columns and a text key. SchemaOrder lists the same
 * columns as the properties but starts with Key, which is declared last. Property names are the
 * column names, so renaming a property means changing its entry in SchemaOrder too.
 */
namespace GameData;

[Schema("Minigame", SchemaOrder = new[]
{
    "Key", "Open", "StartDate", "DurationDay", "RoundIndex", "Boardsize", "Carrot", "SweetPotato",
    "Potato", "Daikon", "Beet", "GreenOnion", "Pumpkin", "Salary", "Asparagus", "Customer",
    "Jewel", "Coin", "Energy",
})]
public partial class MinigameRecord : DataRecord
{
    [Field] public partial int Open { get; set; }
    // A raw integer; this class neither parses it as a day nor combines it with DurationDay.
    [Field] public partial int StartDate { get; set; }
    [Field] public partial int DurationDay { get; set; }
    [Field] public partial int RoundIndex { get; set; }
    [Field] public partial int Boardsize { get; set; }
    [Field] public partial int Carrot { get; set; }
    [Field] public partial int SweetPotato { get; set; }
    [Field] public partial int Potato { get; set; }
    [Field] public partial int Daikon { get; set; }
    [Field] public partial int Beet { get; set; }
    [Field] public partial int GreenOnion { get; set; }
    [Field] public partial int Pumpkin { get; set; }
    [Field] public partial int Salary { get; set; }
    [Field] public partial int Asparagus { get; set; }
    [Field] public partial int Customer { get; set; }
    [Field] public partial int Jewel { get; set; }
    [Field] public partial int Coin { get; set; }
    [Field] public partial int Energy { get; set; }
    // Hides the base Key with a settable, nullable column.
    [Field] public new partial string? Key { get; set; }
}
