/*
 * Pins down how a dialogue quest record decides whether it is a quest, holds the caller's item
 * counts and remembers item types per index. The constructor loads two items, "quest" with needed
 * items and "talk" without. TypeLookup stands in for the function a caller passes to GetItemType,
 * and its call count shows whether an answer came from the memo or from the function.
 */
using Kx.Constant;

namespace GameData.Tests.Content;

[Collection(StoreCollection.Name)]
public sealed class LocalEventDialogueQuestRecordTests
{
    private const string Schema = "LocalEventDialogueQuest";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this load runs again before
    /// every one.
    /// </summary>
    public LocalEventDialogueQuestRecordTests() => GameDataReader.LoadText($$"""
        { "quest": { "_gdeSchema": "{{Schema}}", "Index": 4, "NeedItem": ["a", "b"], "NeedItemCount": [1, 2] },
          "talk":  { "_gdeSchema": "{{Schema}}", "Index": 5 } }
        """);

    /// <summary>A function that answers <paramref name="type"/> and counts its calls.</summary>
    private sealed class TypeLookup(int type)
    {
        /// <summary>
        /// Tells a remembered answer from a fresh one, which the returned type alone cannot do when
        /// both are equal.
        /// </summary>
        public int Calls { get; private set; }
        public ItemType Find() { Calls++; return (ItemType)type; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_that_needs_no_item_is_no_quest_keeps_no_counts_and_gives_no_type(bool emptyList)
    {
        // "talk" has no NeedItem in the data, so the two cases cover a null list and an empty one.
        var record = new LocalEventDialogueQuestRecord("talk") { NeedItem = emptyList ? [] : null };
        var lookup = new TypeLookup(31);

        record.SetCurrent([3, 4]);

        Assert.False(record.IsQuest());
        Assert.Null(record.CurrentItemCount);
        Assert.Equal(ItemType.None, record.GetItemType(0, lookup.Find));
        Assert.Equal(0, lookup.Calls);
    }

    [Fact]
    public void A_quest_keeps_the_callers_own_count_list()
    {
        var record = new LocalEventDialogueQuestRecord("quest");
        List<int> counts = [0, 1];

        record.SetCurrent(counts);
        // Changing the list after handing it over shows that the record holds a reference: its
        // first count becomes 9 too.
        counts[0] = 9;

        Assert.True(record.IsQuest());
        Assert.Same(counts, record.CurrentItemCount);
        Assert.Equal(9, record.CurrentItemCount![0]);
    }

    [Fact]
    public void GetItemType_asks_once_per_index_and_keeps_the_first_answer()
    {
        var record = new LocalEventDialogueQuestRecord("quest");
        var first = new TypeLookup(31);
        var second = new TypeLookup(42);

        Assert.Equal((ItemType)31, record.GetItemType(1, first.Find));
        Assert.Equal((ItemType)31, record.GetItemType(1, second.Find));
        Assert.Equal((ItemType)42, record.GetItemType(0, second.Find));
        Assert.Equal((ItemType)42, record.GetItemType(7, second.Find));
        // Index 1 is answered by first and then from the memo; indexes 0 and 7 each cost second
        // one call. Index 7 lies past the two needed items and is still looked up.
        Assert.Equal((1, 2), (first.Calls, second.Calls));

        // Another non-empty list keeps the memo; only an empty one drops it.
        record.NeedItem = ["c"];
        Assert.Equal((ItemType)31, record.GetItemType(1, second.Find));
        record.NeedItem = [];
        Assert.Equal(ItemType.None, record.GetItemType(1, second.Find));
        record.NeedItem = ["c"];
        Assert.Equal((ItemType)42, record.GetItemType(1, second.Find));
        // The third call is the one for index 1 after the empty list dropped the memo; the read
        // that gave None made no call.
        Assert.Equal(3, second.Calls);
    }

    [Fact]
    public void GetItemType_without_a_function_where_one_is_needed_fails_and_keeps_nothing()
    {
        var record = new LocalEventDialogueQuestRecord("quest");
        var lookup = new TypeLookup(31);

        Assert.Throws<ArgumentNullException>(() => record.GetItemType(0, null));

        Assert.Equal((ItemType)31, record.GetItemType(0, lookup.Find));
        // A null function is accepted here because index 0 is already remembered. The earlier
        // failure left no entry, or the lookup would not have been called once.
        Assert.Equal((ItemType)31, record.GetItemType(0, null));
        Assert.Equal(1, lookup.Calls);
    }

    [Fact]
    public void A_clone_starts_without_counts_or_memo()
    {
        var record = new LocalEventDialogueQuestRecord("quest");
        record.SetCurrent([1, 1]);
        record.GetItemType(0, new TypeLookup(31).Find);
        var lookup = new TypeLookup(42);

        var clone = record.DeepClone();

        Assert.Null(clone.CurrentItemCount);
        // The source remembers 31 for index 0, so getting 42 shows the memo was not carried over
        // to the clone.
        Assert.Equal((ItemType)42, clone.GetItemType(0, lookup.Find));
        Assert.Equal(1, lookup.Calls);
        Assert.DoesNotContain("CurrentItemCount", record.SaveToDict().Keys);
    }

    [Fact]
    public void The_bare_record_has_no_key_loads_nothing_and_is_not_registered()
    {
        // A value saved under the empty key beforehand must not reach a bare record.
        new LocalEventDialogueQuestRecord().Index = 5;

        var record = new LocalEventDialogueQuestRecord();

        // The cast reaches the item key of the base class, which is empty; record.Key below is the
        // record's own column, which is null.
        Assert.Equal("", ((DataRecord)record).Key);
        Assert.Equal(0, record.Index);
        Assert.Null(record.Key);
        Assert.Null(record.NeedItem);
        Assert.False(record.IsQuest());
        Assert.DoesNotContain("", GameDataStore.dataKeysBySchema[Schema]);
        // The value saved under the empty key is still in the store, so the 0 read above comes
        // from not loading it.
        Assert.Equal(5, GameDataStore.ModifiedData[""]["Index"]);
    }
}
