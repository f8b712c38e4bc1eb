/*
 * Checks the PeriodicalEvent record on a single data entry: one column must be read and saved
 * under the file's own spelling, and resetting one field must leave the other saved values alone.
 */
namespace GameData.Tests.Events;

[Collection(StoreCollection.Name)]
public sealed class PeriodicalEventTests : EventsDataTest
{
    [Fact]
    public void ReadsAndWritesTheGapColumnAsTheDataFileSpellsIt()
    {
        // The entry holds RoattionGap 3 and RotationGap 99, so reading the other spelling would
        // give 99.
        var moon = new PeriodicalEventRecord("Periodical_Moon");

        // The data file also holds a "RotationGap" column, which is no field of this record.
        Assert.Equal(3, moon.RoattionGap);
        Assert.Equal("RoattionGap", PeriodicalEventRecord.RoattionGapKey);
        moon.RoattionGap = 4;
        Assert.Equal(4, Saved("Periodical_Moon", "RoattionGap"));
        var dict = moon.SaveToDict();
        Assert.Equal(4, dict["RoattionGap"]);
        Assert.Equal("Int", dict["_gdeType_RoattionGap"]);
        Assert.False(dict.ContainsKey("RotationGap"));
    }

    [Fact]
    public void ResettingOneFieldLeavesTheOthersAndTheirSavedValues()
    {
        // The initializer saves three values, leaving two neighbours that must survive the reset
        // of NameKey.
        var moon = new PeriodicalEventRecord("Periodical_Moon") { NameKey = "renamed", NoticeName = "new-notice", StartDate = 20230310 };

        moon.Reset_NameKey();

        Assert.Equal("NameKey", PeriodicalEventRecord.NameKeyKey);
        Assert.Equal("moon-name", moon.NameKey);
        Assert.False(HasSaved("Periodical_Moon", "NameKey"));
        Assert.Equal(("new-notice", 20230310), (moon.NoticeName, moon.StartDate));
        Assert.Equal("new-notice", Saved("Periodical_Moon", "NoticeName"));
        Assert.Equal(20230310, Saved("Periodical_Moon", "StartDate"));
    }
}
