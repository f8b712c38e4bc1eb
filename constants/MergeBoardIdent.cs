/*
 * Numbers the merge boards explicitly; EnumExtensions.IsEventBoard throws for any value it does
 * not list.
 */
namespace Kx.Constant;

/// <summary>The kinds of merge board.</summary>
public enum MergeBoardIdent
{
    None = 0,
    Main = 1,
    LemonTree = 2,
    FlowerGarden = 3,
    CityMan = 4,
    Season = 5,
    Fortress = 6,
    MirelDay = 7,
    FarmerMarket = 8,
    Test = 101,
    Editor1 = 1001,
}
