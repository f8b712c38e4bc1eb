/*
 * Tests how shop records remember, save and reset their values on top of a data file. Records are
 * built by key, and a value saved through one record is seen by a later record built with the same
 * key, so the order of writes and constructions matters. The store behind them is shared, so the
 * class joins the store collection, whose tests xUnit runs one after another.
 */
namespace GameData.Tests.Events;

[Collection(StoreCollection.Name)]
public sealed class ShopRecordTests : EventsDataTest
{
    [Fact]
    public void InAppItemKeyKeepsTheProductKeyOfItsFirstRead()
    {
        var product = new Shop_InAppRecord("InApp_Pass");
        Assert.Equal("com.pellory.pass", product.InAppItemKey);

        product.InAppKey = "com.pellory.other";
        product.ResetAll();
        product.InAppKey = "com.pellory.third";

        Assert.Equal("com.pellory.pass", product.InAppItemKey);
        // The clone starts without the remembered key, so its first read takes the current
        // InAppKey.
        Assert.Equal("com.pellory.third", product.ShallowClone().InAppItemKey);
    }

    [Fact]
    public void InAppItemKeyKeepsAnEmptyKeyButRetriesWhileThereIsNone()
    {
        var withoutColumn = new Shop_InAppRecord("InApp_NoKey");
        Assert.Equal("", withoutColumn.InAppItemKey);
        withoutColumn.InAppKey = "late";
        Assert.Equal("", withoutColumn.InAppItemKey);

        // A null result is not remembered, while the empty text above is, so the late key shows up
        // only here.
        var unknown = new Shop_InAppRecord("InApp_Unknown");
        Assert.Null(unknown.InAppItemKey);
        unknown.InAppKey = "late";
        Assert.Equal("late", unknown.InAppItemKey);
    }

    [Fact]
    public void ASavedGuildRewardKeyWinsOverTheDataFile()
    {
        new Shop_InAppRecord("InApp_Pass").GuildReward = new Shop_GuildRecord("Guild_Other");

        var reloaded = new Shop_InAppRecord("InApp_Pass");

        Assert.Equal("Guild_Other", Saved("InApp_Pass", "GuildReward"));
        Assert.Equal("Guild_Other", ((DataRecord)reloaded.GuildReward!).Key);
    }

    [Fact]
    public void ResetAllResetsTheGuildRewardTheDataFileNames()
    {
        var product = new Shop_InAppRecord("InApp_Pass");
        product.GuildReward!.ItemCount![0] = 50;
        product.GuildReward.Set_ItemCount();
        product.GuildReward = new Shop_GuildRecord("Guild_Other");

        // The product points at Guild_Other by now, yet the reset also reaches Guild_Pack, the
        // record the data file names.
        product.ResetAll();

        Assert.False(HasSaved("Guild_Pack", "ItemCount"));
        Assert.False(HasSaved("InApp_Pass", "GuildReward"));
        Assert.Equal("Guild_Pack", ((DataRecord)product.GuildReward!).Key);
        Assert.Equal([1, 2], product.GuildReward.ItemCount);
    }

    /// <summary>
    /// Zero in either day means unset; any other number counts, as the -1 row shows.
    /// </summary>
    [Theory]
    [InlineData(20230101, 20230131, true)]
    [InlineData(0, 20230131, false)]
    [InlineData(20230101, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 20230131, true)]
    public void AdvancedConditionHasADateWhenBothDaysAreSet(int start, int end, bool hasDate)
    {
        var condition = new Shop_AdvancedConditionRecord("Advanced_Condition") { StartDate = start, EndDate = end };

        Assert.Equal(hasDate, condition.HasDate());
    }
}
