/*
 * Checks two quest record types through IEventQuest and pins where each keeps its event rewards.
 * The lemon tree quest's rewards are fields that load from the data file and are saved on change,
 * while the season pass quest's rewards exist only on the object. The base constructor reloads the
 * store before each test, which then builds records by item key, so the literals here must match
 * the JSON in EventsDataTest. Saved and HasSaved look past a record, straight into the store.
 */
namespace GameData.Tests.Events;

/// <summary>Both event-quest records read through <see cref="IEventQuest"/>, and where their event rewards live.</summary>
[Collection(StoreCollection.Name)]
public sealed class EventQuestTests : EventsDataTest
{
    /// <summary>
    /// The Quest_Pass row expects 0 coin and 0 XP because those two values do not come from its
    /// entry. Lists travel as joined text: "202,203" stands for [202, 203].
    /// </summary>
    [Theory]
    [InlineData("Quest_Lemon", 101, 15, 4, "Mirel", "lemon-done", "102", "Lemon_01", "3")]
    [InlineData("Quest_Pass", 201, 0, 0, "Odo", "pass-done", "202,203", "Seed_02", "1")]
    public void ReadsEitherQuestThroughTheInterface(
        string itemKey, int id, int coin, int xp, string actor, string dialogue, string openQuests, string needItems, string needCounts)
    {
        IEventQuest quest = itemKey == "Quest_Lemon" ? new EventQuestLemonTreeRecord(itemKey) : new SeasonPassQuestRecord(itemKey);

        Assert.Equal(itemKey, quest.Key);
        Assert.Equal(id, quest.Id);
        Assert.Equal(coin, quest.RewardEventCoin);
        Assert.Equal(xp, quest.RewardEventXP);
        Assert.Equal(actor, quest.Actor);
        Assert.Equal(dialogue, quest.CompleteDialogue);
        Assert.Equal(openQuests, string.Join(",", quest.CompleteOpenQuest!));
        Assert.Equal(needItems, string.Join(",", quest.NeedItem!));
        Assert.Equal(needCounts, string.Join(",", quest.NeedItemCount!));
    }

    [Fact]
    public void TheInterfaceHandsOutTheRecordsOwnLists()
    {
        var record = new SeasonPassQuestRecord("Quest_Pass");
        IEventQuest quest = record;

        // Writing through the interface and reading on the record fails if a getter hands out a
        // copy. The index write turns [202, 203] into [7, 203].
        quest.NeedItem!.Add("Coin");
        quest.CompleteOpenQuest![0] = 7;

        Assert.Same(record.NeedItem, quest.NeedItem);
        Assert.Same(record.NeedItemCount, quest.NeedItemCount);
        Assert.Equal(["Seed_02", "Coin"], record.NeedItem);
        Assert.Equal([7, 203], record.CompleteOpenQuest);
    }

    [Fact]
    public void SeasonPassQuestRewardsBelongToTheObjectAlone()
    {
        var quest = new SeasonPassQuestRecord("Quest_Pass") { RewardEventCoin = 30, RewardEventXP = 6 };

        // Neither a reset nor a reload, from saved data or from a null dictionary, may touch the
        // 30 and 6 set above.
        quest.ResetAll();
        quest.LoadFromSavedData(quest.Key);
        quest.LoadFromDict(quest.Key, null);

        Assert.Equal((30, 6), (quest.RewardEventCoin, quest.RewardEventXP));
        Assert.False(HasSaved("Quest_Pass", "RewardEventCoin"));
        Assert.False(HasSaved("Quest_Pass", "RewardEventXP"));
        // Matching on a part of the key also catches the "_gdeType_" entries that go with a field.
        Assert.DoesNotContain(quest.SaveToDict().Keys, k => k.Contains("RewardEvent", StringComparison.Ordinal));
        var clone = quest.DeepClone();
        Assert.Equal((0, 0), (clone.RewardEventCoin, clone.RewardEventXP));
        Assert.Equal((0, 0), (new SeasonPassQuestRecord("Quest_Pass").RewardEventCoin, new SeasonPassQuestRecord("Quest_Pass").RewardEventXP));
    }

    [Fact]
    public void LemonTreeQuestRewardsArePersistedFields()
    {
        var quest = new EventQuestLemonTreeRecord("Quest_Lemon") { RewardEventCoin = 30 };

        Assert.Equal(30, Saved("Quest_Lemon", "RewardEventCoin"));
        Assert.Equal(30, quest.ShallowClone().RewardEventCoin);
        // A second record of the same key must see the saved 30 before the file's 15.
        Assert.Equal(30, new EventQuestLemonTreeRecord("Quest_Lemon").RewardEventCoin);

        quest.Reset_RewardEventCoin();
        Assert.Equal(15, quest.RewardEventCoin);
        Assert.False(HasSaved("Quest_Lemon", "RewardEventCoin"));
    }
}
