namespace Kx.Constant;

/// <summary>Predicates on merge-board kinds that the game's board, item, quest and sale code branches on.</summary>
public static class EnumExtensions
{
    /// <summary>
    /// True for the event boards. The flower garden, season and farmer's market boards are kinds of
    /// their own, not event boards.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a member of <see cref="MergeBoardIdent"/>.</exception>
    public static bool IsEventBoard(this MergeBoardIdent value) => value switch
    {
        MergeBoardIdent.LemonTree or MergeBoardIdent.CityMan or MergeBoardIdent.Fortress or MergeBoardIdent.MirelDay => true,
        MergeBoardIdent.None or MergeBoardIdent.Main or MergeBoardIdent.FlowerGarden or MergeBoardIdent.Season
            or MergeBoardIdent.FarmerMarket or MergeBoardIdent.Test or MergeBoardIdent.Editor1 => false,
        _ => throw new ArgumentOutOfRangeException(nameof(value), value, "Not a kind of merge board."),
    };

    public static bool IsMainBoard(this MergeBoardIdent value) => value == MergeBoardIdent.Main;

    public static bool IsLemonTree(this MergeBoardIdent value) => value == MergeBoardIdent.LemonTree;

    public static bool IsFlowerGarden(this MergeBoardIdent value) => value == MergeBoardIdent.FlowerGarden;

    public static bool IsCityMan(this MergeBoardIdent value) => value == MergeBoardIdent.CityMan;

    public static bool IsSeason(this MergeBoardIdent value) => value == MergeBoardIdent.Season;

    public static bool IsFortress(this MergeBoardIdent value) => value == MergeBoardIdent.Fortress;

    public static bool IsMirelDay(this MergeBoardIdent value) => value == MergeBoardIdent.MirelDay;

    public static bool IsFarmerMarket(this MergeBoardIdent value) => value == MergeBoardIdent.FarmerMarket;
}
