/*
 * Checks the yes/no questions that extension methods answer about a MergeBoardIdent. IsEventBoard
 * is held to a strict table: each listed member has a fixed answer, and a value outside the table
 * throws. The plain predicates compare with a single member, so they answer false for an undefined
 * number instead of throwing. A new enum member needs an entry in the IsEventBoard table, or the
 * coverage test fails.
 */
namespace Kx.Constant.Tests;

public class MergeBoardPredicateTests
{
    /// <summary>
    /// IsEventBoard throws for 9 and -1, yet the plain predicates must take them and say false.
    /// </summary>
    private static readonly MergeBoardIdent[] OutOfTable = [(MergeBoardIdent)9, (MergeBoardIdent)(-1), (MergeBoardIdent)100];

    [Theory]
    [InlineData(MergeBoardIdent.None, false)]
    [InlineData(MergeBoardIdent.Main, false)]
    [InlineData(MergeBoardIdent.LemonTree, true)]
    [InlineData(MergeBoardIdent.FlowerGarden, false)]
    [InlineData(MergeBoardIdent.CityMan, true)]
    [InlineData(MergeBoardIdent.Season, false)]
    [InlineData(MergeBoardIdent.Fortress, true)]
    [InlineData(MergeBoardIdent.MirelDay, true)]
    [InlineData(MergeBoardIdent.FarmerMarket, false)]
    [InlineData(MergeBoardIdent.Test, false)]
    [InlineData(MergeBoardIdent.Editor1, false)]
    public void IsEventBoardAnswersEveryMember(MergeBoardIdent board, bool expected) =>
        Assert.Equal(expected, board.IsEventBoard());

    /// <summary>
    /// The returned bool is dropped; the test fails only when a call throws, as it does for a
    /// member that the table lacks.
    /// </summary>
    [Fact]
    public void IsEventBoardTableCoversEveryMember() =>
        Assert.All(Enum.GetValues<MergeBoardIdent>(), board => board.IsEventBoard());

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(102)]
    [InlineData(int.MinValue)]
    public void IsEventBoardRejectsValuesOutsideTheTable(int raw)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((MergeBoardIdent)raw).IsEventBoard());

        // The name of the extension method's parameter is part of what is checked, so renaming it
        // breaks this line.
        Assert.Equal("value", error.ParamName);
        Assert.Equal((MergeBoardIdent)raw, error.ActualValue);
    }

    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory rows pass a name and look the
    /// method up here. A row whose name has no entry fails with KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<MergeBoardIdent, bool>> PlainPredicates = new()
    {
        [nameof(EnumExtensions.IsMainBoard)] = EnumExtensions.IsMainBoard,
        [nameof(EnumExtensions.IsLemonTree)] = EnumExtensions.IsLemonTree,
        [nameof(EnumExtensions.IsFlowerGarden)] = EnumExtensions.IsFlowerGarden,
        [nameof(EnumExtensions.IsCityMan)] = EnumExtensions.IsCityMan,
        [nameof(EnumExtensions.IsSeason)] = EnumExtensions.IsSeason,
        [nameof(EnumExtensions.IsFortress)] = EnumExtensions.IsFortress,
        [nameof(EnumExtensions.IsMirelDay)] = EnumExtensions.IsMirelDay,
        [nameof(EnumExtensions.IsFarmerMarket)] = EnumExtensions.IsFarmerMarket,
    };

    [Theory]
    [InlineData(nameof(EnumExtensions.IsMainBoard), MergeBoardIdent.Main)]
    [InlineData(nameof(EnumExtensions.IsLemonTree), MergeBoardIdent.LemonTree)]
    [InlineData(nameof(EnumExtensions.IsFlowerGarden), MergeBoardIdent.FlowerGarden)]
    [InlineData(nameof(EnumExtensions.IsCityMan), MergeBoardIdent.CityMan)]
    [InlineData(nameof(EnumExtensions.IsSeason), MergeBoardIdent.Season)]
    [InlineData(nameof(EnumExtensions.IsFortress), MergeBoardIdent.Fortress)]
    [InlineData(nameof(EnumExtensions.IsMirelDay), MergeBoardIdent.MirelDay)]
    [InlineData(nameof(EnumExtensions.IsFarmerMarket), MergeBoardIdent.FarmerMarket)]
    public void PlainPredicateIsTrueForItsOwnKindOnlyAndAcceptsAnyValue(string predicate, MergeBoardIdent own)
    {
        var test = PlainPredicates[predicate];

        // For IsSeason, Season must give true, while Main and the undefined 9 must give false.
        foreach (var board in Enum.GetValues<MergeBoardIdent>().Concat(OutOfTable))
            Assert.True(test(board) == (board == own), $"{predicate}({board}) should be {board == own}");
    }
}
